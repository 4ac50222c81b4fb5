/*
 * Builds a heavy capsule body lying along X, with a bark cylinder and paler end discs as its look.
 * The root carries the collider and scripts, while the model hangs below it as child objects.
 * CMovable is handed the same body and collider that the root owns.
 */
using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// A heavy log lying across the way: a loose body that hurts an enemy it touches (once per
/// enemy) and is frozen while its shooting point is not in play.
/// </summary>
public static class MovableObstacleTemplate
{
    public const string Key = "MovableObstacle";
    public const float Radius = 0.3f;
    public const float Length = 2.2f;

    public static ObjectTemplate Create() => new(Key, Build);

    public static void Build(SceneObject root)
    {
        var body = root.AddScript<RigidBody>();
        body.Mass = 80f;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        // The body starts kinematic, so gravity and contacts leave it where it is placed until the
        // flag is cleared.
        body.IsKinematic = true;
        var collider = root.AddScript<CapsuleCollider>();
        collider.Radius = Radius;
        collider.Height = Length;
        collider.Direction = CapsuleDirection.X;
        collider.Center = new Vector3(0f, Radius, 0f);
        var model = new SceneObject("Model", root.Transform);
        // The cylinder's length runs along its own Y, so a 90 degree turn about Z lays it along X,
        // matching the collider's direction. Lifting both by Radius rests them on the root's
        // origin.
        model.Transform.SetLocalPositionAndRotation(new Vector3(0f, Radius, 0f), Rotations.Euler(0f, 0f, 90f));
        MeshRenderer.Add(model, Mesh.Cylinder(Radius, Length, 20), FightPalette.Lit(FightPalette.Log, 0.15f, 0.04f));
        var ends = Mesh.Merge("Log Ends",
        [
            (Mesh.Cylinder(Radius * 0.8f, 0.02f, 20), Matrix4x4.CreateTranslation(0f, Length * 0.5f, 0f)),
            (Mesh.Cylinder(Radius * 0.8f, 0.02f, 20), Matrix4x4.CreateTranslation(0f, -Length * 0.5f, 0f)),
        ]);
        MeshRenderer.Add(new SceneObject("Ends", model.Transform), ends, FightPalette.Lit(FightPalette.LogEnd, 0.1f, 0.02f));
        var movable = root.AddScript<CMovable>();
        movable.RB = body;
        movable.Col = collider;
        root.AddScript<CActivation>();
    }
}
