using System.Numerics;

namespace Kestrow.Utilities;

/// <summary>Turning an object that a dynamic body moves, without pulling the body back to where its interpolated transform shows it.</summary>
public static class BodyPose
{
    /// <summary>
    /// Sets the rotation; for a simulated dynamic body it keeps the body's physics position (an
    /// interpolated transform lags a step behind it, and a transform write teleports the body
    /// to the whole transform pose) and its velocity.
    /// </summary>
    public static void SetRotation(Transform transform, RigidBody? body, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (body == null || !body.IsSimulated || body.IsKinematic || body.IsDestroyed)
        {
            transform.Rotation = rotation;
            return;
        }

        transform.SetPositionAndRotation(body.Position, rotation);
        body.Rotation = rotation;
    }
}
