using Engine;

namespace Kestrow.Components;

/// <summary>The engine parts a free-moving character needs: a capsule and an upright, interpolated body.</summary>
internal static class CharacterBodySetup
{
    public static void Apply(SceneObject obj)
    {
        if (obj.GetScript<CapsuleCollider>() == null) obj.AddScript<CapsuleCollider>();
        var body = obj.GetScript<RigidBody>() ?? obj.AddScript<RigidBody>();
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.Constraints |= RigidBodyConstraints.FreezeRotation;
    }
}
