using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// A wooden crate the gun can grab: a dynamic box that spins while held and is outlined. Its
/// origin is the middle of its base, so a level places it on the floor; the gun holds it by its
/// centre.
/// </summary>
public static class CrateTemplate
{
    public const float Size = 0.9f;
    public const float Mass = 20f;

    public static ObjectTemplate Create() => new(TemplateKeys.Crate, Build);

    public static void Build(SceneObject root)
    {
        root.Layer = GameLayers.Gravitatable;
        var body = root.AddScript<RigidBody>();
        body.Mass = Mass;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.ContinuousCollision = true;
        var box = root.AddScript<BoxCollider>();
        box.Size = new Vector3(Size);
        box.Center = new Vector3(0f, Size / 2f, 0f);
        var centre = new SceneObject("GrabPoint", root.Transform);
        centre.Transform.LocalPosition = box.Center;

        // The look is on child objects, so moving them to the outline layer leaves physics alone.
        var look = new SceneObject("Look", root.Transform);
        look.Transform.LocalPosition = box.Center;
        MeshRenderer.Add(look, Mesh.Box(new Vector3(Size)), TemplateLook.Lit(TemplateLook.Crate, 0.25f, 0.1f));
        var edge = TemplateLook.Lit(TemplateLook.CrateEdge, 0.2f, 0.05f);
        for (var i = 0; i < 4; i++)
        {
            var side = Rotations.Euler(0f, i * 90f, 0f);
            TemplateLook.Part(look.Transform, "Slat" + i, Mesh.Box(new Vector3(Size * 1.02f, 0.12f, 0.05f)), edge, Vector3.Transform(new Vector3(0f, 0f, Size * 0.5f), side), side);
        }

        var g = root.AddScript<CGravitatable>();
        g.ResetReferences();
        g.GrabPoint = centre.Transform;
        g.OutlinedLayer = GameLayers.Outlined;
        g.OutlinedRenderersGOs.Add(look);
        foreach (var child in look.Transform.Children) g.OutlinedRenderersGOs.Add(child.SceneObject);
        root.AddScript<CLevitationOnGrab>();
        root.AddScript<CActivation>();
    }
}
