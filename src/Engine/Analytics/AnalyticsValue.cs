/*
 * Stores an event parameter as a kind tag plus one of two fields: ints and bools share the number,
 * strings use the text. The Of factories set tag and field together through the private
 * constructor. The As accessors check the tag before reading and throw InvalidOperationException
 * on a mismatch rather than convert.
 */
using System.Globalization;

namespace Engine.Analytics;

public enum AnalyticsValueKind
{
    /// <summary>
    /// Being first, this is the kind of a default AnalyticsValue, which therefore reads as the int
    /// 0.
    /// </summary>
    Int,
    String,
    Bool,
}

/// <summary>One parameter value of an analytics event: an int, a string or a bool.</summary>
public readonly record struct AnalyticsValue
{
    /// <summary>
    /// Equality compares the kind too, so Of(1) and Of(true) differ although both store 1 here.
    /// </summary>
    private readonly long _number;
    private readonly string? _text;

    private AnalyticsValue(AnalyticsValueKind kind, long number, string? text)
    {
        Kind = kind;
        _number = number;
        _text = text;
    }

    public AnalyticsValueKind Kind { get; }

    public static AnalyticsValue Of(int value) => new(AnalyticsValueKind.Int, value, null);

    public static AnalyticsValue Of(long value) => new(AnalyticsValueKind.Int, value, null);

    /// <summary>
    /// Null is refused here, so a value of kind String has text and AsString needs no null check.
    /// </summary>
    public static AnalyticsValue Of(string value) => new(AnalyticsValueKind.String, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public static AnalyticsValue Of(bool value) => new(AnalyticsValueKind.Bool, value ? 1 : 0, null);

    public static implicit operator AnalyticsValue(int value) => Of(value);

    public static implicit operator AnalyticsValue(string value) => Of(value);

    public static implicit operator AnalyticsValue(bool value) => Of(value);

    public long AsInt => Kind == AnalyticsValueKind.Int ? _number : throw new InvalidOperationException($"The value is a {Kind}, not an int.");

    public string AsString => Kind == AnalyticsValueKind.String ? _text! : throw new InvalidOperationException($"The value is a {Kind}, not a string.");

    public bool AsBool => Kind == AnalyticsValueKind.Bool ? _number != 0 : throw new InvalidOperationException($"The value is a {Kind}, not a bool.");

    /// <summary>The value's default text: numbers in invariant form, booleans "True" or "False".</summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => _number.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => _number != 0 ? "True" : "False",
        _ => _text!,
    };
}
