using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Where a camera is, where it looks and how wide: what virtual cameras produce and blends mix.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

public enum CameraBlendStyle
{
    /// <summary>Switch at once.</summary>
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}

/// <summary>How the brain moves from one virtual camera to the next.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Duration)
{
    /// <summary>One second, easing in and out.</summary>
    public static readonly CameraBlendDefinition Default = new(CameraBlendStyle.EaseInOut, 1f);

    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>Blend weight of the incoming camera after <paramref name="elapsed"/> seconds (0..1).</summary>
    public float Weight(float elapsed)
    {
        if (Style == CameraBlendStyle.Cut || Duration <= 0f) return 1f;
        var t = MathUtil.Clamp01(elapsed / Duration);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>A blend used between two particular virtual cameras (null matches any camera).</summary>
public sealed record CustomCameraBlend(VirtualCamera? From, VirtualCamera? To, CameraBlendDefinition Blend);
