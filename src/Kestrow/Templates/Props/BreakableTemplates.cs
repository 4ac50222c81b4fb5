/*
 * Builds two grabbable props that each carry an intact model and a hidden set of loose pieces.
 * Begin puts the body, collider and scripts on the root and returns a holder for each set; the
 * builder fills both, then Finish has CDestructible take in the pieces and switches their holder
 * off. Finish looks up the script Begin added, so this order is fixed. The root is at the prop's
 * base, while model and piece offsets are measured from its middle.
 */
using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// Props that shatter when they hit something after a throw: a wooden crate that bursts into
/// eight blocks and a vase that breaks into shards and a base. Each has its whole model, and its
/// pieces waiting inactive in the same places.
/// </summary>
public static class BreakableTemplates
{
    public const string CrateKey = "BreakableCrate";
    public const string VaseKey = "BreakableVase";
    public const float CrateSize = 0.8f;

    public static ObjectTemplate Crate() => new(CrateKey, BuildCrate);

    public static ObjectTemplate Vase() => new(VaseKey, BuildVase);

    public static void BuildCrate(SceneObject root)
    {
        var wood = FightPalette.Lit(FightPalette.Crate, 0.2f, 0.05f);
        var frame = FightPalette.Lit(FightPalette.CrateFrame, 0.2f, 0.05f);
        var (whole, pieces) = Begin(root, 12f, new Vector3(CrateSize), new Vector3(0f, CrateSize * 0.5f, 0f));
        MeshRenderer.Add(whole, Mesh.Box(new Vector3(CrateSize)), wood);
        MeshRenderer.Add(new SceneObject("Frame", whole.Transform), CrateFrame(CrateSize), frame);

        // Eight blocks, each an eighth of the crate where it was, the outer faces with a strip of frame.
        var half = CrateSize * 0.5f;
        // Blocks are 0.392 wide but their centres are 0.4 apart, which leaves a 0.008 gap so that
        // neighbouring colliders do not start out overlapping.
        var block = new Vector3(half * 0.98f);
        var plank = Mesh.Box(block);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on x, y and z, so eight values cover all
            // corners: i = 5 (binary 101) gives (0.2, -0.2, 0.2).
            var at = new Vector3((i & 1) == 0 ? -0.25f : 0.25f, (i & 2) == 0 ? -0.25f : 0.25f, (i & 4) == 0 ? -0.25f : 0.25f) * CrateSize;
            var piece = Piece(pieces, "Block " + i, at, Quaternion.Identity);
            // True for i = 0 and 4, the two blocks low on the negative x side, which take the
            // frame colour.
            MeshRenderer.Add(piece, plank, (i & 3) == 0 ? frame : wood);
            piece.AddScript<BoxCollider>().Size = block;
        }

        // Comes after the loop because the blocks must be in place before they are listed.
        Finish(root);
    }

    public static void BuildVase(SceneObject root)
    {
        const float BellyRadius = 0.3f, Height = 0.85f;
        var glaze = FightPalette.Lit(FightPalette.Vase, 0.8f, 0.4f);
        var band = FightPalette.Lit(FightPalette.VaseBand, 0.7f, 0.3f);
        // The box is 0.51 wide against a belly 0.6 across, so the belly bulges a little past the
        // collider.
        var (whole, pieces) = Begin(root, 6f, new Vector3(BellyRadius * 1.7f, Height, BellyRadius * 1.7f), new Vector3(0f, Height * 0.5f, 0f));
        // Belly, neck, lip and foot overlap into one solid outline: the belly spans -0.385 to
        // 0.185, the neck 0.1 to 0.4, and the foot ends at -0.425, the collider's bottom. The
        // belly is scaled before it is moved, so its offset is not squashed too.
        var shape = Mesh.Merge("Vase",
        [
            (Mesh.Sphere(BellyRadius, 16, 24), Matrix4x4.CreateScale(1f, 0.95f, 1f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f)),
            (Mesh.Cylinder(0.12f, 0.3f, 20), Matrix4x4.CreateTranslation(0f, 0.25f, 0f)),
            (Mesh.Cylinder(0.16f, 0.05f, 20), Matrix4x4.CreateTranslation(0f, Height * 0.5f - 0.03f, 0f)),
            (Mesh.Cylinder(0.16f, 0.06f, 20), Matrix4x4.CreateTranslation(0f, -Height * 0.5f + 0.03f, 0f)),
        ]);
        MeshRenderer.Add(whole, shape, glaze);
        var stripe = new SceneObject("Stripe", whole.Transform);
        stripe.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        // Slightly wider than the belly, so the stripe shows on its surface instead of being
        // buried.
        MeshRenderer.Add(stripe, Mesh.Cylinder(BellyRadius * 1.005f, 0.06f, 24), band);

        // Shards: two rings of curved-looking slabs round the belly, the neck, and the foot.
        var shard = Mesh.Box(new Vector3(0.2f, 0.24f, 0.05f));
        for (var ring = 0; ring < 2; ring++)
        {
            for (var k = 0; k < 5; k++)
            {
                // Five shards stand 72 degrees apart, and the upper ring is turned half a step: 0,
                // 72, 144 below, 36, 108, 180 above. Each upper shard thus sits over a gap.
                var yaw = k * 72f + ring * 36f;
                var facing = Rotations.Euler(ring == 0 ? -12f : 12f, yaw, 0f);
                // The outward offset of 0.255 is turned by the same rotation as the shard, tilt
                // included, so the slab's thin side points away from the belly's axis.
                var at = new Vector3(0f, ring == 0 ? -0.22f : 0.02f, 0f) + Vector3.Transform(new Vector3(0f, 0f, BellyRadius * 0.85f), facing);
                var piece = Piece(pieces, $"Shard {ring}.{k}", at, facing);
                MeshRenderer.Add(piece, shard, k == 2 ? band : glaze);
                piece.AddScript<BoxCollider>().Size = new Vector3(0.2f, 0.24f, 0.05f);
            }
        }

        // Spans 0.175 to 0.425, so its top is level with the top of the collider.
        var neck = Piece(pieces, "Neck", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        MeshRenderer.Add(neck, Mesh.Cylinder(0.14f, 0.25f, 16), glaze);
        neck.AddScript<BoxCollider>().Size = new Vector3(0.24f, 0.25f, 0.24f);
        var foot = Piece(pieces, "Foot", new Vector3(0f, -Height * 0.5f + 0.04f, 0f), Quaternion.Identity);
        MeshRenderer.Add(foot, Mesh.Cylinder(0.16f, 0.07f, 16), glaze);
        foot.AddScript<BoxCollider>().Size = new Vector3(0.3f, 0.07f, 0.3f);
        Finish(root);
    }

    /// <summary>The prop's body and collider on the root, and the two holders centred at <paramref name="center"/>.</summary>
    private static (SceneObject Whole, SceneObject Pieces) Begin(SceneObject root, float mass, Vector3 size, Vector3 center)
    {
        root.Layer = GameLayers.Gravitatable;
        var body = root.AddScript<RigidBody>();
        body.Mass = mass;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        var collider = root.AddScript<BoxCollider>();
        collider.Size = size;
        collider.Center = center;
        var whole = new SceneObject("Whole", root.Transform);
        whole.Transform.LocalPosition = center;
        var pieces = new SceneObject("Pieces", root.Transform);
        // Shares the whole model's centre, so a piece's offset means the same spot in either
        // holder.
        pieces.Transform.LocalPosition = center;

        var g = root.AddScript<CGravitatable>();
        g.RB = body;
        g.Col = collider;
        // Force grows with mass, 360 for the crate and 180 for the vase, so both props get the
        // same push per unit of mass.
        g.OnThrowForce = mass * 30f;
        // The holder is listed, not its renderers, because the builders add those only after this
        // returns.
        g.OutlinedRenderersGOs.Add(whole);
        root.AddScript<CLevitationOnGrab>();
        var d = root.AddScript<CDestructible>();
        d.UndestructedPart = whole;
        d.DestructedPartsParent = pieces;
        d.ParentRB = body;
        d.ActivationCollider = collider;
        d.DestructedPartsLayer = GameLayers.DestructedParts;
        root.AddScript<CActivation>();
        return (whole, pieces);
    }

    private static SceneObject Piece(SceneObject pieces, string name, Vector3 at, Quaternion rotation)
    {
        var piece = new SceneObject(name, pieces.Transform);
        piece.Transform.SetLocalPositionAndRotation(at, rotation);
        return piece;
    }

    /// <summary>Lists the pieces with their bodies and colliders (kinematic, switched off until the prop breaks).</summary>
    private static void Finish(SceneObject root)
    {
        // Begin must have run on this root, since the lookup is taken as never null.
        var d = root.GetScript<CDestructible>()!;
        d.ConstructObject();
        d.DestructedPartsParent!.SetActive(false);
    }

    /// <summary>
    /// Twelve bars, one for each cube edge, plus two braces, centred on the origin to match the
    /// whole model.
    /// </summary>
    private static Mesh CrateFrame(float size)
    {
        var h = size * 0.5f;
        // For the 0.8 crate a bar is 0.072 thick and centred at 0.3676, so its outer side lies at
        // 0.4036, just proud of the wood. A flush bar would flicker against the crate's face.
        var t = size * 0.09f;
        var edge = size + 0.01f;
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var a in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var b in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The signs a and b choose one of the four edges parallel to x; the next two lines
                // do the same for y and z.
                parts.Add((Mesh.Box(new Vector3(edge, t, t)), Matrix4x4.CreateTranslation(0f, a * (h - t * 0.45f), b * (h - t * 0.45f))));
                parts.Add((Mesh.Box(new Vector3(t, edge, t)), Matrix4x4.CreateTranslation(a * (h - t * 0.45f), 0f, b * (h - t * 0.45f))));
                parts.Add((Mesh.Box(new Vector3(t, t, edge)), Matrix4x4.CreateTranslation(a * (h - t * 0.45f), b * (h - t * 0.45f), 0f)));
            }
        }

        // A diagonal brace across the front and the back.
        foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
            parts.Add((Mesh.Box(new Vector3(size * 1.3f, t, t * 0.6f)), Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0f, z * (h + t * 0.2f))));
        // Merging the fourteen boxes lets the frame be drawn by one renderer with one material.
        return Mesh.Merge("Crate Frame", [.. parts]);
    }
}
