namespace Tollmark.Utilities;

/// <summary>
/// A curve from time to value, for easing: the engine's <see cref="Curve"/> (cubic Hermite
/// segments between keys, held at the first and last key's value outside their range, or a
/// function), under the framework's name, with the engine's key type. Being an engine curve, it also shapes
/// tweens (<see cref="Tween.Curve"/>).
/// </summary>
public sealed class AnimationCurve : Curve
{
    public AnimationCurve(params CurveKey[] keys)
        : base(keys)
    {
    }

    public AnimationCurve(Func<float, float> function)
        : base(function)
    {
    }

    public IReadOnlyList<CurveKey> Keys => CurveKeys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new CurveKey(timeStart, valueStart, 0f, slope), new CurveKey(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends: slow in, fast through the middle, slow out.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));
}
