using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What capsules and cylinders share: the shape library builds both standing along local Y, so
/// a collider lying along X or Z turns its shape, and its object's scale splits into the part
/// along the axis and the largest part across it.
/// </summary>
internal static class AxisShape
{
    public static Quaternion Rotation(CapsuleDirection direction) => direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    public static (float Along, float Across) Scale(CapsuleDirection direction, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
    }
}
