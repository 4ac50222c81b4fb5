using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Lets this body turn about <see cref="Axis"/> (local) through the anchor, relative to the
/// connected body; with <see cref="UseLimits"/> the angle stays within
/// <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees of the pose it was built in.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private float _min = -90f;
    private float _max = 90f;

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Changed();
        }
    }

    public float MinAngle
    {
        get => _min;
        set
        {
            _min = value;
            Changed();
        }
    }

    public float MaxAngle
    {
        get => _max;
        set
        {
            _max = value;
            Changed();
        }
    }

    /// <summary>The current angle in degrees relative to the built pose (0 when not built).</summary>
    public float Angle => IsBuilt ? (float)Find<HingeAngle>().Angle.Degree : 0f;

    private protected override void Build(World world, JRigidBody body1, JRigidBody body2, Vector3 worldAnchor, List<Constraint> constraints)
    {
        var axis = PhysicsAxis(body2, _axis).ToJ();
        var ball = world.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(worldAnchor.ToJ());
        var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
        var limit = _useLimits
            ? AngularLimit.FromDegree(MathF.Min(_min, _max), MathF.Max(_min, _max))
            : AngularLimit.Full;
        hinge.Initialize(axis, limit);
        constraints.Add(ball);
        constraints.Add(hinge);
    }
}
