namespace Kestrow.Components;

/// <summary>The engine parts a free-moving character needs: a capsule and an upright, interpolated body.</summary>
internal static class CharacterBodySetup
{
    public static void Apply(SceneObject obj)
    {
        // A running character must not rub along the floor: the controller sets its speed.
        var capsule = obj.GetScript<CapsuleCollider>() ?? obj.AddScript<CapsuleCollider>();
        capsule.Friction = 0f;
        var body = obj.GetScript<RigidBody>() ?? obj.AddScript<RigidBody>();
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.Constraints |= RigidBodyConstraints.FreezeRotation;
    }
}
