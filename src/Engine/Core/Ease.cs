namespace Engine.Core;

/// <summary>
/// Easing curves: how a tween's progress (0..1 in time) maps to progress in value. The
/// tweening default is <see cref="OutQuad"/> (fast start, gentle landing), which suits UI
/// movement and fades; transitions that must be even pass <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back a little before moving (overshoots below 0).</summary>
    InBack,

    /// <summary>Overshoots the end a little and settles (overshoots above 1).</summary>
    OutBack,
    InOutBack,
}

public static class Easing
{
    /// <summary>The ease used when none is given.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    /// <summary>The eased value of <paramref name="t"/> (clamped to 0..1); 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (Back + 1f) * u * u * u + Back * u * u;
                }

            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
