using System.Numerics;

namespace Kestrow.Systems;

/// <summary>
/// The direction maths of the character view, for the engine's right-handed frame (+Y up,
/// forward −Z): a positive yaw turns to the left, seen from above anticlockwise. A character's
/// bones face their local −Z, so a body part faces a direction by taking the yaw of the look
/// rotation of that direction.
/// </summary>
public static class BodyAim
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// <paramref name="v"/> turned to the character's right (clockwise from above) by
    /// <paramref name="degrees"/>: the sideways stance of a shooter whose rifle points at the target.
    /// </summary>
    public static Vector3 TurnRight(Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathUtil.Deg2Rad));

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxRadians"/> and changes its length by at most <paramref name="maxLengthDelta"/>.
    /// Zero vectors are handled: from or to zero only the length moves.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxLengthDelta)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        var length = currentLength + Math.Clamp(targetLength - currentLength, -maxLengthDelta, maxLengthDelta);
        if (currentLength < Epsilon || targetLength < Epsilon)
        {
            var d = currentLength >= Epsilon ? current / currentLength : targetLength >= Epsilon ? target / targetLength : Vector3.Zero;
            return d * length;
        }

        var from = current / currentLength;
        var to = target / targetLength;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        Vector3 direction;
        if (angle <= maxRadians)
        {
            direction = to;
        }
        else
        {
            var axis = Vector3.Cross(from, to);
            if (axis.LengthSquared() < Epsilon)
            {
                // Opposite directions: turn about the vertical, or about X for a vertical vector.
                axis = MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            }

            direction = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        }

        return direction * length;
    }

    /// <summary>Turns a bone about the world vertical to face <paramref name="facing"/>, keeping its world pitch and roll. A flat or zero direction leaves it alone.</summary>
    public static void FaceYaw(Transform bone, Vector3 facing)
    {
        facing.Y = 0f;
        if (facing.LengthSquared() < Epsilon) return;
        var yaw = Rotations.ToEuler(Rotations.LookRotation(facing)).Y;
        var euler = Rotations.ToEuler(bone.Rotation);
        bone.Rotation = Rotations.Euler(euler.X, yaw, euler.Z);
    }

    /// <summary>The angle between two directions is at most 90 degrees (false when either is zero).</summary>
    public static bool WithinRightAngle(Vector3 a, Vector3 b) => a.LengthSquared() > Epsilon && b.LengthSquared() > Epsilon && Vector3.Dot(a, b) >= 0f;
}
