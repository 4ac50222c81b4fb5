using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>The footprint of something agents cannot walk through, cut out of the walkable area.</summary>
public readonly record struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector3 center, Vector2 halfSize, float yawDegrees, float radius)
    {
        Shape = shape;
        Center = center;
        HalfSize = halfSize;
        YawDegrees = yawDegrees;
        Radius = radius;
    }

    public NavObstacleShape Shape { get; }

    /// <summary>Centre of the footprint (its height is ignored: obstacles block the whole column).</summary>
    public Vector3 Center { get; }

    /// <summary>Half of the box's width (local X) and depth (local Z).</summary>
    public Vector2 HalfSize { get; }

    /// <summary>Rotation of the box about the vertical axis, in degrees.</summary>
    public float YawDegrees { get; }

    /// <summary>Radius of a cylinder.</summary>
    public float Radius { get; }

    /// <summary>An axis-aligned or rotated box: <paramref name="size"/> is its full extent (X, Y, Z).</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        if (size.X < 0f || size.Z < 0f) throw new ArgumentOutOfRangeException(nameof(size), size, "A box obstacle needs a non-negative size.");
        return new NavObstacle(NavObstacleShape.Box, center, new Vector2(size.X * 0.5f, size.Z * 0.5f), yawDegrees, 0f);
    }

    /// <summary>A box with the given world rotation; only its turn about the vertical axis counts.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, Quaternion rotation) =>
        Box(center, size, Rotations.ToEuler(rotation).Y);

    public static NavObstacle Cylinder(Vector3 center, float radius)
    {
        if (radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A cylinder obstacle needs a non-negative radius.");
        return new NavObstacle(NavObstacleShape.Cylinder, center, Vector2.Zero, 0f, radius);
    }

    /// <summary>Horizontal distance from a point to the footprint (0 inside it).</summary>
    public float DistanceXZ(float x, float z)
    {
        var dx = x - Center.X;
        var dz = z - Center.Z;
        if (Shape == NavObstacleShape.Cylinder) return MathF.Max(MathF.Sqrt(dx * dx + dz * dz) - Radius, 0f);

        // Into the box's own frame: undo its yaw (a yaw of a turns local +X towards -Z).
        var a = YawDegrees * MathUtil.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        var lx = c * dx - s * dz;
        var lz = s * dx + c * dz;
        var ox = MathF.Max(MathF.Abs(lx) - HalfSize.X, 0f);
        var oz = MathF.Max(MathF.Abs(lz) - HalfSize.Y, 0f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }
}

public enum NavObstacleShape
{
    Box,
    Cylinder,
}
