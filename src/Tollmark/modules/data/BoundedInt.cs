namespace Tollmark.Modules.Data;

/// <summary>
/// A saved whole number that stays within [<see cref="Min"/>, <see cref="Max"/>]: every value
/// set is clamped before it is stored or delivered, so a change past a bound saturates there
/// (and the store never holds a value the game cannot use).
/// </summary>
public sealed class BoundedInt : ObservableValue<int>
{
    private readonly bool _bounded;

    public BoundedInt(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(max), max, $"The upper bound is below the lower bound {min}.");
        Min = min;
        Max = max;
        _bounded = true;
        Value = Math.Clamp(0, min, max);
    }

    public int Min { get; }

    public int Max { get; }

    /// <summary>Whether <paramref name="value"/> lies within the bounds.</summary>
    public bool Contains(int value) => value >= Min && value <= Max;

    /// <summary>The value plus <paramref name="amount"/>, saturating at the bounds instead of overflowing.</summary>
    public int Plus(int amount) => (int)Math.Clamp((long)Value + amount, Min, Max);

    protected override void OnValueChanging(ref int value)
    {
        // The base constructor sets its first value before the bounds are known.
        if (_bounded) value = Math.Clamp(value, Min, Max);
    }
}
