using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>GL-style projection matrices (clip depth −1..1) in System.Numerics' row-vector convention.</summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/> (looking down its −Z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>raylib takes matrices as column-major with translation in M14..M34: the transpose of ours.</summary>
    internal static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
