using System.Numerics;
using Kestrow.Templates.Scenes;

namespace Kestrow.Sandbox;

/// <summary>
/// The arena: sun, sky and fog, a ground that runs to the horizon with a collider under the
/// floor, box walls and round pillars (drawn, solid and cut out of the navigation mesh).
/// </summary>
public static class SandboxLevel
{
    public static void Build()
    {
        new OutdoorLook(
            Sky: SandboxPalette.Sky,
            Horizon: SandboxPalette.Horizon,
            FogStart: 30f,
            FogEnd: 120f,
            AmbientSky: new Color(0.55f, 0.62f, 0.72f),
            AmbientGround: new Color(0.42f, 0.39f, 0.36f),
            ShadowDistance: 45f,
            SunDirection: new Vector3(0.35f, -1f, -0.55f),
            SunIntensity: 0.8f,
            SunShadowStrength: 0.55f).Apply("Sandbox Sky");

        var level = new SceneObject("Level");
        var ground = new SceneObject("Ground", level.Transform);
        MeshRenderer.Add(ground, Mesh.Plane(new Vector2(SandboxLayout.GroundSize, SandboxLayout.GroundSize), 8), SandboxPalette.Lit(SandboxPalette.GroundEdge, 0.1f, 0.02f)).CastShadows = false;
        var floor = new SceneObject("Floor", level.Transform);
        floor.Transform.Position = new Vector3(0f, 0.005f, 0f);
        MeshRenderer.Add(floor, Mesh.Plane(new Vector2(SandboxLayout.HalfSize * 2f + 2f, SandboxLayout.HalfSize * 2f + 2f)), SandboxPalette.Lit(SandboxPalette.Ground, 0.15f, 0.03f)).CastShadows = false;

        // The floor's collider is a thick slab, so a fast body cannot pass through it in one step.
        var slab = new SceneObject("Floor Collider", level.Transform);
        slab.Transform.Position = new Vector3(0f, -1f, 0f);
        slab.AddScript<BoxCollider>().Size = new Vector3(SandboxLayout.GroundSize * 0.25f, 2f, SandboxLayout.GroundSize * 0.25f);

        var wallMaterial = SandboxPalette.Lit(SandboxPalette.Obstacle);
        foreach (var (at, size, yaw) in SandboxLayout.Walls)
        {
            var wall = new SceneObject("Wall", level.Transform);
            wall.Transform.SetPositionAndRotation(at + new Vector3(0f, size.Y * 0.5f, 0f), Rotations.Euler(0f, yaw, 0f));
            MeshRenderer.Add(wall, Mesh.Box(size), wallMaterial);
            wall.AddScript<BoxCollider>().Size = size;
        }

        var pillarMaterial = SandboxPalette.Lit(SandboxPalette.Pillar);
        foreach (var (at, radius, height) in SandboxLayout.Pillars)
        {
            var pillar = new SceneObject("Pillar", level.Transform);
            pillar.Transform.Position = at + new Vector3(0f, height * 0.5f, 0f);
            MeshRenderer.Add(pillar, Mesh.Cylinder(radius, height, 32), pillarMaterial);
            var collider = pillar.AddScript<CapsuleCollider>();
            collider.Radius = radius;
            // The bottom cap sinks into the floor, so the top is flat up to the rounding of its edge.
            collider.Height = height + 2f * radius;
            collider.Center = new Vector3(0f, -radius, 0f);
        }
    }

    /// <summary>The navigation mesh of the floor with every obstacle cut out.</summary>
    public static NavMesh BuildNavMesh()
    {
        var source = new NavMeshBuildSource()
            .AddWalkableRectangle(new Vector2(-SandboxLayout.HalfSize, -SandboxLayout.HalfSize), new Vector2(SandboxLayout.HalfSize, SandboxLayout.HalfSize));
        foreach (var (at, size, yaw) in SandboxLayout.Walls)
            source.AddObstacle(NavObstacle.Box(at + new Vector3(0f, size.Y * 0.5f, 0f), size, yaw));
        foreach (var (at, radius, _) in SandboxLayout.Pillars)
            source.AddObstacle(NavObstacle.Cylinder(at, radius));
        return NavMesh.Build(source, new NavMeshBuildSettings { AgentRadius = 0.45f });
    }
}
