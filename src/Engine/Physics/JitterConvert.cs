/*
 * Copies vectors and quaternions component by component, with no axis swap, rescaling or
 * normalising, and turns freeze flags into the motions a Jitter2 body keeps.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's; nothing else leaks Jitter types.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Goes through ToJ without normalising, so a quaternion that is not unit length reaches
    /// Jitter2 unchanged.
    /// </summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>
    /// The sense flips here: the flags name blocked axes, the result names free ones.
    /// FreezePositionY | FreezeRotation leaves LinearX and LinearZ; None leaves MotionAxes.All.
    /// </summary>
    public static MotionAxes ToAllowedMotion(this RigidBodyConstraints c)
    {
        var m = MotionAxes.All;
        // Each flag clears only its own axis, so combined flags such as FreezePosition need no
        // case of their own.
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
