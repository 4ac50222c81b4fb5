using System.Numerics;
using Engine;

namespace Kestrow.Templates;

// Interim: the full versions come with the gameplay and fight work.

/// <summary>
/// Plain stand-ins for the objects a level places, so that levels load and can be looked at
/// before the real enemies, props and shooting points exist: each is drawn and solid, nothing more.
/// </summary>
public static class InterimLevelTemplates
{
    public const string ShootingPoint = "ShootingPoint";
    public const string Enemy = "Enemy";
    public const string Crate = "Crate";
    public const string ExplosiveBarrel = "ExplosiveBarrel";

    public static void Register(Registry<ObjectTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        // A marker at the standing position; the point's state comes with the shooting points.
        templates.Set(ShootingPoint, new ObjectTemplate(ShootingPoint, static _ => { }));
        templates.Set(Enemy, new ObjectTemplate(Enemy, static root => Solid(root, Mesh.Capsule(0.35f, 1.8f), "#E0544B", new Vector3(0f, 0.9f, 0f), capsule: true)));
        templates.Set(Crate, new ObjectTemplate(Crate, static root => Solid(root, Mesh.Box(new Vector3(0.8f)), "#C98A4B", new Vector3(0f, 0.4f, 0f), capsule: false)));
        templates.Set(ExplosiveBarrel, new ObjectTemplate(ExplosiveBarrel, static root => Solid(root, Mesh.Cylinder(0.35f, 1f), "#D9342B", new Vector3(0f, 0.5f, 0f), capsule: true)));
    }

    private static void Solid(SceneObject root, Mesh mesh, string color, Vector3 centre, bool capsule)
    {
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = centre;
        MeshRenderer.Add(body, mesh, new Material("Engine/Lit") { Color = Color.FromHex(color) });
        if (capsule)
        {
            var collider = body.AddScript<CapsuleCollider>();
            collider.Radius = 0.35f;
            collider.Height = centre.Y * 2f;
        }
        else
        {
            body.AddScript<BoxCollider>().Size = new Vector3(0.8f);
        }
    }
}
