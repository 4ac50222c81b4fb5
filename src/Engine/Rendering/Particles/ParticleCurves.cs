using Engine.Core;

namespace Engine.Rendering;

/// <summary>Colour over a particle's life (0 = birth, 1 = death), linear between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>Fades from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].Time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            return Color.LerpUnclamped(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }

        return _keys[^1].Color;
    }
}

/// <summary>
/// A value over a particle's life (0 = birth, 1 = death), linear between keys: the engine's
/// <see cref="Curve"/> with each key's tangents set to the slopes beside it.
/// </summary>
public sealed class ParticleCurve : Curve
{
    public ParticleCurve(params (float Time, float Value)[] keys)
        : base(LinearKeys(keys.Length > 0 ? keys : throw new ArgumentException("A curve needs at least one key.", nameof(keys))))
    {
    }

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));
}
