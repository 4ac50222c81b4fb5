/*
 * Registers low-poly scenery pieces in a template registry, each key tied to a build method that
 * fills an empty root. A build method fetches shared materials through M, adds its visible parts
 * as children with TemplateLook.Part, and usually ends in Solid, which gives the root one box
 * collider and the obstacle layer. Bush and flowers skip Solid, so they get no collider and leave
 * the root's layer alone. Positions are local to the root, with y = 0 as the ground. The colliders
 * are rough boxes that often cover only part of the visible shape, so resize parts and box
 * together.
 */
using System.Numerics;
using Kestrow.Levels;

namespace Kestrow.Templates;

/// <summary>
/// Scenery for the level themes, registered under the keys a level's <c>Scenery</c> list uses:
/// low-poly pieces (few facets, so each reads as a flat-shaded shape from the player's camera)
/// drawn with the shared scheme materials of <see cref="SceneryMaterials"/>. Each piece is solid
/// to thrown bodies (a static collider on the level's obstacle layer) but is not part of the
/// navigation mesh, so levels place it around the walkable area.
/// Themes: meadow (tree, bush, fence, flowers), canyon (rock, boulder, cactus, mesa), town
/// (house, tower, wall, lamp) and pine wood (pine, log, stump; rocks are shared).
/// </summary>
public static class SceneryTemplates
{
    public const string Rock = "Scenery.Rock";
    public const string Boulder = "Scenery.Boulder";
    public const string Mesa = "Scenery.Mesa";
    public const string Cactus = "Scenery.Cactus";
    public const string Tree = "Scenery.Tree";
    public const string Bush = "Scenery.Bush";
    public const string Flowers = "Scenery.Flowers";
    public const string Fence = "Scenery.Fence";
    public const string Pine = "Scenery.Pine";
    public const string Log = "Scenery.Log";
    public const string House = "Scenery.House";
    public const string Tower = "Scenery.Tower";
    public const string Wall = "Scenery.Wall";
    public const string Lamp = "Scenery.Lamp";

    /// <summary>
    /// Kept by hand alongside the constants and Register: a new piece has to be added in all three
    /// places, as nothing derives one from another.
    /// </summary>
    public static readonly string[] Keys = [Rock, Boulder, Mesa, Cactus, Tree, Bush, Flowers, Fence, Pine, Log, House, Tower, Wall, Lamp];

    /// <summary>Registers every scenery template; keys already taken are replaced.</summary>
    public static void Register(Registry<ObjectTemplate> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Rock and Boulder share one builder and differ only in size, so a lambda supplies the
        // number; the other builders already have the signature a template takes.
        registry.Set(Rock, new ObjectTemplate(Rock, root => BuildRock(root, 0.7f)));
        registry.Set(Boulder, new ObjectTemplate(Boulder, root => BuildRock(root, 1.4f)));
        registry.Set(Mesa, new ObjectTemplate(Mesa, BuildMesa));
        registry.Set(Cactus, new ObjectTemplate(Cactus, BuildCactus));
        registry.Set(Tree, new ObjectTemplate(Tree, BuildTree));
        registry.Set(Bush, new ObjectTemplate(Bush, BuildBush));
        registry.Set(Flowers, new ObjectTemplate(Flowers, BuildFlowers));
        registry.Set(Fence, new ObjectTemplate(Fence, BuildFence));
        registry.Set(Pine, new ObjectTemplate(Pine, BuildPine));
        registry.Set(Log, new ObjectTemplate(Log, BuildLog));
        registry.Set(House, new ObjectTemplate(House, BuildHouse));
        registry.Set(Tower, new ObjectTemplate(Tower, BuildTower));
        registry.Set(Wall, new ObjectTemplate(Wall, BuildWall));
        registry.Set(Lamp, new ObjectTemplate(Lamp, BuildLamp));
    }

    /// <summary>
    /// The result is the one material held in the registry for that key, so changing a property on
    /// it changes every piece using the key. Parts that need their own look need their own
    /// material.
    /// </summary>
    private static Material M(string key) => SceneryMaterials.Shared(key);

    /// <summary>
    /// Callers pass a centre at half the box's height, which puts its underside at y = 0; a 2.4
    /// high cactus box, for example, is centred at 1.2. The layer is set on the root alone, where
    /// the collider sits, and not on the visible parts.
    /// </summary>
    private static void Solid(SceneObject root, Vector3 size, Vector3 centre)
    {
        root.Layer = LevelLayers.Obstacle;
        var box = root.AddScript<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    // A rock: two squashed low-poly spheres leaning on each other.
    private static void BuildRock(SceneObject root, float size)
    {
        var rock = M(SceneryMaterials.Obstacle);
        // The centre is lower than the squashed half-height, so the stone sinks into the ground
        // instead of balancing on it. For size 0.7 the centre is at 0.315 and the half-height
        // 0.525, about 0.21 below ground before the tilt.
        TemplateLook.Part(root.Transform, "Stone", Mesh.Sphere(size, 3, 5), rock, new Vector3(0f, size * 0.45f, 0f), Rotations.Euler(8f, 20f, -6f))
            .Transform.LocalScale = new Vector3(1.1f, 0.75f, 0.95f);
        TemplateLook.Part(root.Transform, "Chip", Mesh.Sphere(size * 0.55f, 3, 5), rock, new Vector3(size * 0.8f, size * 0.25f, size * 0.3f), Rotations.Euler(-10f, 50f, 12f))
            .Transform.LocalScale = new Vector3(1f, 0.7f, 1f);
        // The box reaches one size to either side, 0.7 for a Rock, while the chip can stick out to
        // about 1.35 sizes, so its outer end is not solid.
        Solid(root, new Vector3(size * 2f, size * 1.1f, size * 1.8f), new Vector3(0f, size * 0.55f, 0f));
    }

    // A flat-topped butte in two tiers: the backdrop of the canyon levels.
    private static void BuildMesa(SceneObject root)
    {
        var rock = M(SceneryMaterials.Obstacle);
        // Stretched and turned tiers of few sides, so a row of them reads as broken rock, not as tanks.
        TemplateLook.Part(root.Transform, "Base", Mesh.Cylinder(3.2f, 3.5f, 6), rock, new Vector3(0f, 1.75f, 0f)).Transform.LocalScale = new Vector3(1.25f, 1f, 0.8f);
        // The base ends at y = 3.5, and this tier, 2.2 high and centred at 4.6, starts exactly
        // there. Changing either height means moving this centre.
        TemplateLook.Part(root.Transform, "Top", Mesh.Cylinder(2.1f, 2.2f, 5), rock, new Vector3(-0.9f, 4.6f, -0.2f), Rotations.Euler(0f, 25f, 0f));
        TemplateLook.Part(root.Transform, "Ledge", Mesh.Sphere(1.4f, 3, 5), rock, new Vector3(2.8f, 0.7f, 0.8f), Rotations.Euler(0f, 40f, 0f));
        // The stripe has the base's side count and scale but a radius 0.05 larger, so it shows
        // just outside the rock instead of being buried in it.
        TemplateLook.Part(root.Transform, "Band", Mesh.Cylinder(3.25f, 0.35f, 6), M(SceneryMaterials.Accent), new Vector3(0f, 2.6f, 0f), Rotations.Euler(0f, 0f, 4f)).Transform.LocalScale = new Vector3(1.25f, 1f, 0.8f);
        Solid(root, new Vector3(5.5f, 6f, 5.5f), new Vector3(0f, 3f, 0f));
    }

    private static void BuildCactus(SceneObject root)
    {
        var green = M(SceneryMaterials.Foliage);
        TemplateLook.Part(root.Transform, "Stem", Mesh.Capsule(0.28f, 2.4f, 2, 6), green, new Vector3(0f, 1.2f, 0f));
        // The arms have no joining piece: each is placed so that its inner side just enters the
        // stem. Here that side is at x = -0.27 and the stem's radius is 0.28, so moving the arm
        // out would leave a gap.
        TemplateLook.Part(root.Transform, "ArmL", Mesh.Capsule(0.18f, 0.9f, 2, 6), green, new Vector3(-0.45f, 1.5f, 0f));
        TemplateLook.Part(root.Transform, "ArmR", Mesh.Capsule(0.18f, 0.7f, 2, 6), green, new Vector3(0.42f, 1.15f, 0f));
        TemplateLook.Part(root.Transform, "Bloom", Mesh.Sphere(0.14f, 3, 5), M(SceneryMaterials.Accent), new Vector3(0f, 2.45f, 0f));
        Solid(root, new Vector3(0.7f, 2.4f, 0.7f), new Vector3(0f, 1.2f, 0f));
    }

    private static void BuildTree(SceneObject root)
    {
        TemplateLook.Part(root.Transform, "Trunk", Mesh.Cylinder(0.2f, 1.6f, 6), M(SceneryMaterials.Prop), new Vector3(0f, 0.8f, 0f));
        var leaves = M(SceneryMaterials.Foliage);
        TemplateLook.Part(root.Transform, "Crown", Mesh.Sphere(1.1f, 3, 6), leaves, new Vector3(0f, 2.3f, 0f), Rotations.Euler(0f, 15f, 0f));
        TemplateLook.Part(root.Transform, "Tuft", Mesh.Sphere(0.7f, 3, 5), leaves, new Vector3(0.6f, 1.9f, 0.3f), Rotations.Euler(10f, 40f, 0f));
        // Only the trunk is solid; the crown starts at about y = 1.2 and spreads well past this
        // box, so bodies can pass through the leaves.
        Solid(root, new Vector3(0.5f, 1.6f, 0.5f), new Vector3(0f, 0.8f, 0f));
    }

    private static void BuildBush(SceneObject root)
    {
        var leaves = M(SceneryMaterials.Foliage);
        TemplateLook.Part(root.Transform, "Clump", Mesh.Sphere(0.6f, 3, 6), leaves, new Vector3(0f, 0.4f, 0f)).Transform.LocalScale = new Vector3(1.3f, 0.8f, 1f);
        TemplateLook.Part(root.Transform, "Side", Mesh.Sphere(0.4f, 3, 5), leaves, new Vector3(0.6f, 0.3f, 0.1f));
    }

    // Flowers: a few bright heads on a patch of leaves; no collider (bodies roll over them).
    private static void BuildFlowers(SceneObject root)
    {
        TemplateLook.Part(root.Transform, "Leaves", Mesh.Cylinder(0.7f, 0.12f, 6), M(SceneryMaterials.Foliage), new Vector3(0f, 0.06f, 0f));
        var petal = M(SceneryMaterials.Accent);
        for (var i = 0; i < 5; i++)
        {
            // The angle is in radians. Five steps of 1.3 give 0 to 5.2, leaving about 1.08 to
            // close the circle, so the heads ring the patch almost evenly and in the same places
            // every time.
            var angle = i * 1.3f;
            var at = new Vector3(MathF.Cos(angle) * 0.45f, 0.3f, MathF.Sin(angle) * 0.45f);
            TemplateLook.Part(root.Transform, "Bloom" + i, Mesh.Sphere(0.13f, 2, 5), petal, at);
        }
    }

    // Four metres of post-and-rail fence along its own X.
    private static void BuildFence(SceneObject root)
    {
        var wood = M(SceneryMaterials.Prop);
        // Posts stand at x = -1.9, 0 and 1.9. With a width of 0.16 the outer ones end at 1.98,
        // just inside the 4 metre rails, so sections set 4 metres apart meet rail to rail.
        for (var i = 0; i < 3; i++)
            TemplateLook.Part(root.Transform, "Post" + i, Mesh.Box(new Vector3(0.16f, 1.1f, 0.16f)), wood, new Vector3(-1.9f + i * 1.9f, 0.55f, 0f));
        TemplateLook.Part(root.Transform, "RailTop", Mesh.Box(new Vector3(4f, 0.12f, 0.08f)), wood, new Vector3(0f, 0.85f, 0.06f));
        TemplateLook.Part(root.Transform, "RailLow", Mesh.Box(new Vector3(4f, 0.12f, 0.08f)), wood, new Vector3(0f, 0.45f, 0.06f));
        // One box fills the whole panel, so bodies cannot slip between the rails.
        Solid(root, new Vector3(4f, 1.1f, 0.2f), new Vector3(0f, 0.55f, 0f));
    }

    private static void BuildPine(SceneObject root)
    {
        TemplateLook.Part(root.Transform, "Trunk", Mesh.Cylinder(0.18f, 1f, 5), M(SceneryMaterials.Prop), new Vector3(0f, 0.5f, 0f));
        var needles = M(SceneryMaterials.Foliage);
        TemplateLook.Part(root.Transform, "Low", Mesh.Cone(1.2f, 1.8f, 6), needles, new Vector3(0f, 1.9f, 0f));
        // The upper cone starts at about y = 2.25, inside the lower one, which ends at 2.8. The
        // overlap hides the join, and the 30 degree turn keeps their edges from lining up.
        TemplateLook.Part(root.Transform, "High", Mesh.Cone(0.85f, 1.5f, 6), needles, new Vector3(0f, 3f, 0f), Rotations.Euler(0f, 30f, 0f));
        Solid(root, new Vector3(0.5f, 1.5f, 0.5f), new Vector3(0f, 0.75f, 0f));
    }

    private static void BuildLog(SceneObject root)
    {
        TemplateLook.Part(root.Transform, "Log", Mesh.Cylinder(0.3f, 2.4f, 6), M(SceneryMaterials.Prop), new Vector3(0f, 0.3f, 0f), Rotations.Euler(0f, 0f, 90f));
        TemplateLook.Part(root.Transform, "Stump", Mesh.Cylinder(0.35f, 0.5f, 6), M(SceneryMaterials.Prop), new Vector3(1.8f, 0.25f, 0.6f));
        // The box fits the lying log, x from -1.2 to 1.2. The stump begins at 1.45 and so has no
        // collision.
        Solid(root, new Vector3(2.4f, 0.6f, 0.6f), new Vector3(0f, 0.3f, 0f));
    }

    // A cottage: walls, a pitched roof (a turned box pair), a door and windows facing +Z (the route side when turned 180 at its left).
    private static void BuildHouse(SceneObject root)
    {
        var wall = M(SceneryMaterials.Obstacle);
        var roof = M(SceneryMaterials.Accent);
        var glass = M(SceneryMaterials.Window);
        TemplateLook.Part(root.Transform, "Body", Mesh.Box(new Vector3(4f, 3f, 3.5f)), wall, new Vector3(0f, 1.5f, 0f));
        // Tilted 35 degrees, a 2.5 wide slab spans about 2.05 across and 1.43 up. Centred at x =
        // -1, it runs from the eave near x = -2.02 to the ridge near x = 0, where its mirror image
        // meets it. A new width or angle needs new centres, or the ridge opens.
        TemplateLook.Part(root.Transform, "RoofL", Mesh.Box(new Vector3(2.5f, 0.25f, 3.9f)), roof, new Vector3(-1f, 3.6f, 0f), Rotations.Euler(0f, 0f, 35f));
        TemplateLook.Part(root.Transform, "RoofR", Mesh.Box(new Vector3(2.5f, 0.25f, 3.9f)), roof, new Vector3(1f, 3.6f, 0f), Rotations.Euler(0f, 0f, -35f));
        TemplateLook.Part(root.Transform, "Gable", Mesh.Box(new Vector3(2.2f, 1.1f, 3.4f)), wall, new Vector3(0f, 3.3f, 0f)).Transform.LocalScale = new Vector3(1f, 1f, 1f);
        // The wall face is at z = 1.75 and the door runs from 1.72 to 1.80, so it stands 0.05
        // proud and does not flicker against the wall. The windows are set into their walls the
        // same way.
        TemplateLook.Part(root.Transform, "Door", Mesh.Box(new Vector3(0.8f, 1.5f, 0.08f)), M(SceneryMaterials.Prop), new Vector3(0.9f, 0.75f, 1.76f));
        TemplateLook.Part(root.Transform, "WindowA", Mesh.Box(new Vector3(0.8f, 0.7f, 0.08f)), glass, new Vector3(-0.9f, 1.8f, 1.76f));
        TemplateLook.Part(root.Transform, "WindowB", Mesh.Box(new Vector3(0.08f, 0.7f, 0.8f)), glass, new Vector3(2.01f, 1.8f, 0f));
        TemplateLook.Part(root.Transform, "WindowC", Mesh.Box(new Vector3(0.08f, 0.7f, 0.8f)), glass, new Vector3(-2.01f, 1.8f, 0f));
        Solid(root, new Vector3(4f, 4.2f, 3.5f), new Vector3(0f, 2.1f, 0f));
    }

    private static void BuildTower(SceneObject root)
    {
        var wall = M(SceneryMaterials.Obstacle);
        TemplateLook.Part(root.Transform, "Shaft", Mesh.Cylinder(1.3f, 6f, 8), wall, new Vector3(0f, 3f, 0f));
        TemplateLook.Part(root.Transform, "Roof", Mesh.Cone(1.7f, 2.2f, 8), M(SceneryMaterials.Accent), new Vector3(0f, 7.1f, 0f));
        var glass = M(SceneryMaterials.Window);
        for (var i = 0; i < 4; i++)
        {
            var side = Rotations.Euler(0f, i * 90f, 0f);
            // The same turn moves the slit around the shaft and faces it outwards; i = 2 puts it
            // at (0, 4.3, -1.27). Its outer face is 1.32 from the axis, just beyond the shaft's
            // radius of 1.3.
            TemplateLook.Part(root.Transform, "Slit" + i, Mesh.Box(new Vector3(0.35f, 0.9f, 0.1f)), glass, Vector3.Transform(new Vector3(0f, 4.3f, 1.27f), side), side);
        }

        Solid(root, new Vector3(2.6f, 6f, 2.6f), new Vector3(0f, 3f, 0f));
    }

    // Four metres of stone wall with a coping along its top.
    private static void BuildWall(SceneObject root)
    {
        TemplateLook.Part(root.Transform, "Stones", Mesh.Box(new Vector3(4f, 1.8f, 0.6f)), M(SceneryMaterials.Obstacle), new Vector3(0f, 0.9f, 0f));
        TemplateLook.Part(root.Transform, "Coping", Mesh.Box(new Vector3(4.1f, 0.2f, 0.75f)), M(SceneryMaterials.Accent), new Vector3(0f, 1.9f, 0f));
        // The box is 2 high to take in the coping, which lies from 1.8 to 2.0 on top of the
        // stones.
        Solid(root, new Vector3(4f, 2f, 0.7f), new Vector3(0f, 1f, 0f));
    }

    private static void BuildLamp(SceneObject root)
    {
        TemplateLook.Part(root.Transform, "Pole", Mesh.Cylinder(0.08f, 3f, 6), M(SceneryMaterials.Window), new Vector3(0f, 1.5f, 0f));
        // This material does not come from the scenery keys, so recolouring those leaves the light
        // as it is, whereas the pole follows the Window key.
        TemplateLook.Part(root.Transform, "Light", Mesh.Sphere(0.25f, 3, 6), TemplateLook.Glow(Color.FromHex("#FFE9A8")), new Vector3(0f, 3.15f, 0f));
        Solid(root, new Vector3(0.25f, 3f, 0.25f), new Vector3(0f, 1.5f, 0f));
    }
}
