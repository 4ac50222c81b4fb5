using System.Numerics;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// The engine's one curve from a time (or a progress) to a value: cubic Hermite segments between
/// keys, held at the first and last key's value outside their range, or a function. Particles'
/// size over life (<see cref="ParticleCurve"/>, keys joined by straight lines), tweens
/// (<see cref="Engine.Tween.Tween.Curve"/>) and the framework's easing curves are all this type; animation
/// clips sample their bone keys with the same Hermite basis (<see cref="Hermite(float, Vector4, Vector4, Vector4, Vector4)"/>).
/// </summary>
public class Curve
{
    private readonly CurveKey[] _keys;
    private readonly Func<float, float>? _function;

    public Curve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Curve(Func<float, float> function)
    {
        _function = function ?? throw new ArgumentNullException(nameof(function));
        _keys = [];
    }

    public IReadOnlyList<CurveKey> CurveKeys => _keys;

    /// <summary>True when the curve is a function rather than keys.</summary>
    public bool IsFunction => _function != null;

    /// <summary>Keys joined by straight lines: each key's tangents are the slopes of the segments beside it.</summary>
    public static CurveKey[] LinearKeys(ReadOnlySpan<(float Time, float Value)> points)
    {
        var sorted = points.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var keys = new CurveKey[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new CurveKey(sorted[i].Time, sorted[i].Value, inSlope, outSlope);
        }

        return keys;
    }

    /// <summary>A curve that eases like a tween's <paramref name="ease"/> over 0..1.</summary>
    public static Curve Of(Ease ease) => new(t => Easing.Evaluate(ease, t));

    public float Evaluate(float time)
    {
        if (_function != null) return _function(time);
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time || float.IsNaN(time)) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;

        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        return Hermite((time - a.Time) / span, a.Value, span * a.OutTangent, b.Value, span * b.InTangent);
    }

    /// <summary>The cubic Hermite segment from <paramref name="p0"/> to <paramref name="p1"/> at <paramref name="s"/> (0..1), tangents scaled to the segment.</summary>
    public static float Hermite(float s, float p0, float m0, float p1, float m1)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return ((2f * s3) - (3f * s2) + 1f) * p0 + (s3 - (2f * s2) + s) * m0 + ((-2f * s3) + (3f * s2)) * p1 + (s3 - s2) * m1;
    }

    /// <inheritdoc cref="Hermite(float, float, float, float, float)"/>
    public static Vector4 Hermite(float s, Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return ((2f * s3) - (3f * s2) + 1f) * p0 + (s3 - (2f * s2) + s) * m0 + ((-2f * s3) + (3f * s2)) * p1 + (s3 - s2) * m1;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
