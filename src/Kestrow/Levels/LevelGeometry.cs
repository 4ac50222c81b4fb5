using System.Numerics;
using Kestrow.Templates;

namespace Kestrow.Levels;

/// <summary>Turns the shapes of a level file into drawn, solid objects and into navigation-mesh input.</summary>
public static class LevelGeometry
{
    /// <summary>Thickness of a ramp's slab.</summary>
    public const float RampThickness = 0.2f;

    public static Quaternion Turn(float yawDegrees) => Rotations.Euler(0f, yawDegrees, 0f);

    /// <summary>Builds one piece under <paramref name="parent"/>, drawn with <paramref name="material"/> and solid.</summary>
    public static SceneObject Build(LevelShape shape, Transform parent, string name, Material material)
    {
        var piece = new SceneObject(name, parent);
        var turn = Turn(shape.Yaw);
        switch (shape.Shape)
        {
            case LevelShape.Kind.Cylinder:
                {
                    piece.Transform.SetPositionAndRotation(shape.Position + new Vector3(0f, shape.Height * 0.5f, 0f), turn);
                    MeshRenderer.Add(piece, Mesh.Cylinder(shape.Radius, shape.Height, 32), material);
                    var collider = piece.AddScript<CapsuleCollider>();
                    collider.Radius = shape.Radius;
                    // The bottom cap sinks below the base, so the top is flat up to the rounding of its edge.
                    collider.Height = shape.Height + 2f * shape.Radius;
                    collider.Center = new Vector3(0f, -shape.Radius, 0f);
                    break;
                }

            case LevelShape.Kind.Ramp:
                {
                    var size = shape.Size;
                    var angle = MathF.Atan2(size.Y, MathF.Max(size.Z, 1e-3f));
                    var length = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
                    // Tilting about +X by a positive angle lifts the slab's −Z end: the ramp climbs towards −Z.
                    var tilt = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
                    piece.Transform.SetPositionAndRotation(shape.Position + new Vector3(0f, size.Y * 0.5f, 0f), tilt);
                    var slab = new Vector3(size.X, RampThickness, length);
                    MeshRenderer.Add(piece, Mesh.Box(slab), material);
                    piece.AddScript<BoxCollider>().Size = slab;
                    break;
                }

            default:
                {
                    piece.Transform.SetPositionAndRotation(shape.Position + new Vector3(0f, shape.Size.Y * 0.5f, 0f), turn);
                    MeshRenderer.Add(piece, Mesh.Box(shape.Size), material);
                    piece.AddScript<BoxCollider>().Size = shape.Size;
                    break;
                }
        }

        return piece;
    }

    /// <summary>The footprint that a blocking piece cuts out of the navigation mesh, moved by <paramref name="offset"/>.</summary>
    public static NavObstacle Footprint(LevelShape shape, Vector3 offset) => shape.Shape switch
    {
        LevelShape.Kind.Cylinder => NavObstacle.Cylinder(shape.Position + offset, shape.Radius),
        _ => NavObstacle.Box(shape.Position + offset + new Vector3(0f, shape.Size.Y * 0.5f, 0f), shape.Size, shape.Yaw),
    };

    /// <summary>The height of the lowest top among <paramref name="ground"/> (0 when there is none).</summary>
    public static float LowestTop(IReadOnlyList<LevelShape> ground)
    {
        if (ground.Count == 0) return 0f;
        var lowest = float.MaxValue;
        for (var i = 0; i < ground.Count; i++) lowest = MathF.Min(lowest, ground[i].Position.Y + HeightOf(ground[i]));
        return lowest;
    }

    /// <summary>
    /// Whether a ground piece can throw a shadow on anything: one whose top is the level's lowest
    /// has nothing below it to darken, and the sun lies above. Such a slab would fill most of the
    /// shadow map every frame for nothing, so it casts none.
    /// </summary>
    public static bool CanShadowGround(LevelShape shape, float lowestTop) =>
        shape.Shape == LevelShape.Kind.Ramp || shape.Position.Y + HeightOf(shape) > lowestTop + 1e-3f;

    /// <summary>Top of a piece above its base.</summary>
    public static float HeightOf(LevelShape shape) => shape.Shape == LevelShape.Kind.Cylinder ? shape.Height : shape.Size.Y;

    /// <summary>The navigation mesh of a level: its walkable areas with every obstacle cut out, moved by <paramref name="offset"/>.</summary>
    public static NavMesh BuildNavMesh(LevelFile file, Vector3 offset)
    {
        var source = new NavMeshBuildSource();
        var shift = new Vector2(offset.X, offset.Z);
        foreach (var area in file.WalkableArea)
        {
            var outline = new Vector2[area.Outline.Count];
            for (var i = 0; i < outline.Length; i++) outline[i] = area.Outline[i] + shift;
            source.AddWalkableArea(outline, area.Height + offset.Y);
        }

        foreach (var obstacle in file.Obstacles) source.AddObstacle(Footprint(obstacle, offset));
        return NavMesh.Build(source, Settings);
    }

    /// <summary>Built for the player's agent (about 0.8 m wide).</summary>
    public static readonly NavMeshBuildSettings Settings = new() { CellSize = 0.25f, AgentRadius = PlayerTemplate.AgentRadius };
}
