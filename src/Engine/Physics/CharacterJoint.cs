using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A ball and socket for limbs: this body turns freely about the anchor except that its twist
/// about <see cref="TwistAxis"/> (local) stays within <see cref="LowTwistLimit"/>..<see cref="HighTwistLimit"/>
/// degrees and the axis swings at most <see cref="SwingLimit"/> degrees (a circular cone) away
/// from where it pointed when the joint was built.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 _twistAxis = Vector3.UnitY;
    private float _lowTwist = -20f;
    private float _highTwist = 70f;
    private float _swing = 40f;

    public Vector3 TwistAxis
    {
        get => _twistAxis;
        set
        {
            _twistAxis = value;
            Changed();
        }
    }

    public float LowTwistLimit
    {
        get => _lowTwist;
        set
        {
            _lowTwist = value;
            Changed();
        }
    }

    public float HighTwistLimit
    {
        get => _highTwist;
        set
        {
            _highTwist = value;
            Changed();
        }
    }

    /// <summary>Largest swing of the twist axis, 1..179 degrees.</summary>
    public float SwingLimit
    {
        get => _swing;
        set
        {
            _swing = Math.Clamp(value, 1f, 179f);
            Changed();
        }
    }

    /// <summary>The current twist in degrees relative to the built pose (0 when not built).</summary>
    public float TwistAngle => IsBuilt ? (float)Find<Jitter2.Dynamics.Constraints.TwistAngle>().Angle.Degree : 0f;

    /// <summary>The current swing of the twist axis in degrees (0 when not built).</summary>
    public float SwingAngle => IsBuilt ? (float)Find<ConeLimit>().Angle.Degree : 0f;

    private protected override void Build(World world, JRigidBody body1, JRigidBody body2, Vector3 worldAnchor, List<Constraint> constraints)
    {
        var axis = PhysicsAxis(body2, _twistAxis).ToJ();
        var ball = world.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(worldAnchor.ToJ());
        var twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(body1, body2);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(_lowTwist, _highTwist), MathF.Max(_lowTwist, _highTwist)));
        var cone = world.CreateConstraint<ConeLimit>(body1, body2);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, _swing));
        constraints.Add(ball);
        constraints.Add(twist);
        constraints.Add(cone);
    }
}
