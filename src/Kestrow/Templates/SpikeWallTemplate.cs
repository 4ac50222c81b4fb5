using System.Numerics;

namespace Kestrow.Templates;

/// <summary>
/// A wall studded with spikes: a solid wall and, in front of it (along its forward, −Z), a
/// trigger zone on the spike layer where a flying ragdoll bone gets pinned.
/// </summary>
public static class SpikeWallTemplate
{
    public static readonly Vector3 WallSize = new(4f, 3f, 0.4f);

    /// <summary>Depth of the spiked zone in front of the wall.</summary>
    public const float SpikeDepth = 0.45f;

    public static ObjectTemplate Create() => new(TemplateKeys.SpikeWall, Build);

    public static void Build(SceneObject root)
    {
        var wall = new SceneObject("Wall", root.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, WallSize.Y / 2f, 0f);
        wall.AddScript<BoxCollider>().Size = WallSize;
        MeshRenderer.Add(wall, Mesh.Box(WallSize), TemplateLook.Surface(TemplateLook.Wall));

        var zone = new SceneObject("Spikes", root.Transform) { Layer = GameLayers.SpikeWall };
        zone.Transform.LocalPosition = new Vector3(0f, WallSize.Y / 2f, -(WallSize.Z / 2f) - (SpikeDepth / 2f));
        var trigger = zone.AddScript<BoxCollider>();
        trigger.Size = new Vector3(WallSize.X, WallSize.Y, SpikeDepth);
        trigger.IsTrigger = true;

        var steel = TemplateLook.Lit(TemplateLook.Spike, 0.8f, 0.6f);
        var spike = Mesh.Cone(0.07f, SpikeDepth);
        var pointForward = Rotations.Euler(-90f, 0f, 0f); // cones point along +Y; the spikes point along -Z
        for (var x = 0; x < 7; x++)
            for (var y = 0; y < 5; y++)
            {
                var position = new Vector3(-1.65f + (x * 0.55f), 0.35f + (y * 0.58f), -(WallSize.Z / 2f));
                TemplateLook.Part(root.Transform, "Spike", spike, steel, position, pointForward);
            }
    }
}
