/*
 * Builds a throwable drum whose root sits at its base: physics body and box collider on the root,
 * visible parts under a child at mid height. The scripts added last are wired to that same body,
 * collider and model, so those have to exist first. Create only wraps Build in a template; the
 * explosion effect passed to it is carried along until a barrel is built.
 */
using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// The explosive barrel: a red drum with dark rims, a yellow band and the hazard sign on two
/// sides; grabbable, and set off by its first contact after a throw.
/// </summary>
public static class BarrelTemplate
{
    public const string Key = "ExplosiveBarrel";
    public const float Radius = 0.38f;
    public const float Height = 1.05f;
    public const float ExplosionRadius = 4.5f;

    /// <summary>
    /// The effect may be null and is handed on as it is; FightTemplates passes the explosion it has
    /// just registered.
    /// </summary>
    public static ObjectTemplate Create(ObjectTemplate? explosionFx) => new(Key, root => Build(root, explosionFx));

    public static void Build(SceneObject root, ObjectTemplate? explosionFx)
    {
        root.Layer = GameLayers.Gravitatable;
        var body = root.AddScript<RigidBody>();
        body.Mass = 25f;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        var collider = root.AddScript<BoxCollider>();
        // The box is 0.38 * 1.8 = 0.684 wide, narrower than the 0.76 drum across its flat sides,
        // though its corners reach about 0.48 from the axis.
        collider.Size = new Vector3(Radius * 1.8f, Height, Radius * 1.8f);
        collider.Center = new Vector3(0f, Height * 0.5f, 0f);

        var model = new SceneObject("Model", root.Transform);
        // Mesh offsets below are measured from the drum's middle, so they run from -0.525 to
        // 0.525.
        model.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        var drum = Mesh.Merge("Barrel Drum",
        [
            (Mesh.Cylinder(Radius, Height, 28), Matrix4x4.Identity),
        ]);
        MeshRenderer.Add(model, drum, FightPalette.Lit(FightPalette.Barrel, 0.55f, 0.25f));
        // Each ring is slightly wider than the drum, or it would be hidden inside it. The end rims
        // are centred at 0.495 and span 0.47 to 0.52, just short of the drum's end.
        var rims = Mesh.Merge("Barrel Rims",
        [
            (Mesh.Cylinder(Radius + 0.015f, 0.05f, 28), Matrix4x4.CreateTranslation(0f, Height * 0.5f - 0.03f, 0f)),
            (Mesh.Cylinder(Radius + 0.015f, 0.05f, 28), Matrix4x4.CreateTranslation(0f, -Height * 0.5f + 0.03f, 0f)),
            (Mesh.Cylinder(Radius + 0.012f, 0.04f, 28), Matrix4x4.CreateTranslation(0f, Height * 0.2f, 0f)),
            (Mesh.Cylinder(Radius + 0.012f, 0.04f, 28), Matrix4x4.CreateTranslation(0f, -Height * 0.2f, 0f)),
        ]);
        MeshRenderer.Add(new SceneObject("Rims", model.Transform), rims, FightPalette.Lit(FightPalette.BarrelRim, 0.4f, 0.2f));
        var band = new SceneObject("Band", model.Transform);
        band.Transform.LocalPosition = new Vector3(0f, Height * 0.36f, 0f);
        MeshRenderer.Add(band, Mesh.Cylinder(Radius + 0.006f, 0.08f, 28), FightPalette.Lit(FightPalette.Warning, 0.4f, 0.1f));
        // The warning band glows for good, so a barrel reads as dangerous from the far end of a lane.
        band.AddScript<Kestrow.Components.Glowing>();

        foreach (var yaw in (ReadOnlySpan<float>)[0f, 180f])
        {
            var mark = new SceneObject("Warning", model.Transform);
            var facing = Rotations.Euler(0f, yaw, 0f);
            // One rotation both places and turns the mark: yaw 180 moves it from z 0.392 to -0.392
            // and faces it the opposite way.
            mark.Transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(0f, 0f, Radius + 0.012f), facing), facing);
            var sr = mark.AddScript<SpriteRenderer>();
            sr.Sprite = WarningMark.Sprite;
            // Scales the mark so that WarningMark.Size pixels span 0.36 units, whatever that size
            // is.
            sr.PixelsPerUnit = WarningMark.Size / 0.36f;
        }

        var g = root.AddScript<CGravitatable>();
        g.RB = body;
        g.Col = collider;
        g.OnThrowForce = 600f;
        g.OutlinedRenderersGOs.Add(model);
        root.AddScript<CLevitationOnGrab>();
        var barrel = root.AddScript<CExplosionBarrel>();
        barrel.ExplosionRadius = ExplosionRadius;
        barrel.ExplosionFxTemplate = explosionFx;
        // The collider that gives the barrel its solid shape is also the one activation uses, so
        // replacing it means updating both references.
        barrel.ActivationCollider = collider;
        root.AddScript<CActivation>();
    }
}
