using Engine;

namespace Tollmark.Utilities;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f)
{
    internal CurveKey ToCurveKey() => new(Time, Value, InTangent, OutTangent);
}

/// <summary>
/// A curve from time to value, for easing: the engine's <see cref="Curve"/> (cubic Hermite
/// segments between keys, held at the first and last key's value outside their range, or a
/// function), under the framework's name and key type. Being an engine curve, it also shapes
/// tweens (<see cref="Tween.Curve"/>).
/// </summary>
public sealed class AnimationCurve : Curve
{
    public AnimationCurve(params Keyframe[] keys)
        : base(ToCurveKeys(keys))
    {
    }

    public AnimationCurve(Func<float, float> function)
        : base(function)
    {
    }

    public IReadOnlyList<Keyframe> Keys
    {
        get
        {
            var keys = CurveKeys;
            var result = new Keyframe[keys.Count];
            for (var i = 0; i < result.Length; i++) result[i] = new Keyframe(keys[i].Time, keys[i].Value, keys[i].InTangent, keys[i].OutTangent);
            return result;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends: slow in, fast through the middle, slow out.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    private static CurveKey[] ToCurveKeys(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var result = new CurveKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) result[i] = keys[i].ToCurveKey();
        return result;
    }
}
