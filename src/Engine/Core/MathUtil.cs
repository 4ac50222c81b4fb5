using System.Numerics;

namespace Engine.Core;

/// <summary>Scalar helpers that game code reaches for every frame.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Shortest signed difference between two angles in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    /// <summary>The part of <paramref name="v"/> lying in the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var n2 = planeNormal.LengthSquared();
        return n2 < 1e-12f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / n2);
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    public static Vector2 NormalizedOrZero(Vector2 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector2.Zero;
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Unsigned angle in degrees between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>
    /// Signed angle in degrees from one direction to another about <paramref name="axis"/>,
    /// positive counter-clockwise when looking down the axis towards its origin (the right-hand
    /// rule: about +Y, from -Z (forward) to -X (left) is +90); 0 when either is zero.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Signed angle in degrees from one 2D direction to another, counter-clockwise positive; 0 when either is zero.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return 0f;
        var cross = from.X * to.Y - from.Y * to.X;
        return MathF.Atan2(cross, Vector2.Dot(from, to)) * Rad2Deg;
    }

    /// <summary>
    /// Turns direction <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxDegrees"/>, keeping its length; a zero input gives the other one's
    /// direction at once, two zeros give zero.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < 1e-6f || targetLength < 1e-6f) return target;
        var from = current / currentLength;
        var to = target / targetLength;
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to * currentLength;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular axis turns one onto the other; prefer up,
            // so a level direction turns level.
            axis = Vector3.UnitY - from * from.Y;
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX - from * from.X;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxDegrees * Deg2Rad);
        return Vector3.Transform(from, turn) * currentLength;
    }
}
