using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Holds this body rigidly to the connected body (or to the world), in their relative pose when built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(World world, JRigidBody body1, JRigidBody body2, Vector3 worldAnchor, List<Constraint> constraints)
    {
        var ball = world.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(worldAnchor.ToJ());
        var angle = world.CreateConstraint<FixedAngle>(body1, body2);
        angle.Initialize();
        constraints.Add(ball);
        constraints.Add(angle);
    }
}
