using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Quaternion helpers. The engine is right-handed with +Y up; an object's forward is -Z,
/// its right +X (the OpenGL convention that Raylib and System.Numerics share).
/// </summary>
public static class Rotations
{
    public static readonly Vector3 Forward = -Vector3.UnitZ;

    /// <summary>Euler angles in degrees: pitch about X, yaw about Y, roll about Z (applied roll, pitch, yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, x * MathUtil.Deg2Rad, z * MathUtil.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Inverse of <see cref="Euler(float,float,float)"/>, in degrees.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Yaw (Y), pitch (X), roll (Z) in the order CreateFromYawPitchRoll composes them.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * MathUtil.Rad2Deg;
    }

    /// <summary>The rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(up))) > 0.9999f)
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var world = Matrix4x4.CreateWorld(Vector3.Zero, forward, up);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotates <paramref name="from"/> towards <paramref name="to"/> by at most the given degrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * MathUtil.Rad2Deg;
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; no turn for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        return length < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / length, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Normalised linear interpolation along the shorter arc, <paramref name="t"/> clamped to
    /// 0..1 (cheaper than a slerp; the speed along the arc is not constant).
    /// </summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Quaternion.Dot(from, to) < 0f) to = -to;
        var q = new Quaternion(
            from.X + (to.X - from.X) * t,
            from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t,
            from.W + (to.W - from.W) * t);
        return q.LengthSquared() < 1e-12f ? to : Quaternion.Normalize(q);
    }

    /// <summary>Equal as rotations within a dot-product tolerance (q and -q are the same rotation).</summary>
    public static bool Approximately(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
