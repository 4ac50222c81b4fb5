using System.Numerics;

namespace Kestrow.Sandbox;

/// <summary>
/// A sandbox humanoid's behaviour: walks from point to point on the navigation mesh, idles a
/// moment at each, and goes limp when knocked (clicked, hit by a thrown prop, caught in a
/// blast). After <see cref="GetUpAfter"/> seconds as a ragdoll it stands up where its hips lie
/// and walks on.
/// </summary>
public sealed class Walker : SceneScript
{
    public const float WalkSpeed = 1.6f;

    private static readonly int IdleHash = Animator.StringToHash(SandboxClips.Idle);
    private static readonly int WalkHash = Animator.StringToHash(SandboxClips.Walk);
    private static readonly int WalkSpeedHash = Animator.StringToHash(SandboxClips.WalkSpeed);

    private Humanoid? _humanoid;
    private NavMeshAgent? _agent;
    private bool _walking;
    private float _idleLeft;
    private float _limpFor;

    /// <summary>Seconds a knocked humanoid lies before it gets up.</summary>
    public float GetUpAfter { get; set; } = 8f;

    public Humanoid Humanoid => _humanoid ?? throw new InvalidOperationException("The walker has no humanoid yet.");

    public bool IsRagdoll => _humanoid?.IsRagdoll ?? false;

    public NavMeshAgent? Agent => _agent;

    /// <summary>The walker of whatever collider belongs to a humanoid's bone (null for anything else).</summary>
    public static Walker? Of(Collider collider) => collider.SceneObject.GetScriptInParent<Walker>();

    public void Attach(Humanoid humanoid)
    {
        _humanoid = humanoid;
        _agent = SceneObject.GetScript<NavMeshAgent>() ?? AddScript<NavMeshAgent>();
        _agent.Speed = WalkSpeed;
        _agent.Acceleration = 6f;
        _agent.AngularSpeed = 360f;
        _agent.StoppingDistance = 0.2f;
        _agent.Radius = 0.4f;
        _idleLeft = Rng.Range(0.2f, 1.2f);
    }

    /// <summary>Goes limp and takes an impulse (N·s) at the body nearest to <paramref name="point"/>.</summary>
    public void Knock(Vector3 impulse, Vector3 point)
    {
        if (_humanoid == null) return;
        if (!_humanoid.IsRagdoll)
        {
            if (_agent != null) _agent.Enabled = false;
            _humanoid.SetRagdoll(true);
            _walking = false;
        }

        _limpFor = 0f;
        var nearest = NearestBody(point);
        nearest?.AddForce(impulse, ForceMode.Impulse);
        // The rest of the body gets a share, so it topples as one rather than losing a limb first.
        foreach (var body in _humanoid.Bodies)
            if (body != nearest) body.AddForce(impulse * (body.Mass / 70f), ForceMode.Impulse);
    }

    protected override void OnUpdate()
    {
        if (_humanoid == null || _agent == null) return;
        if (_humanoid.IsRagdoll)
        {
            _limpFor += Time.DeltaTime;
            if (_limpFor >= GetUpAfter) GetUp();
            return;
        }

        var arrived = !_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f;
        if (_walking && arrived)
        {
            _walking = false;
            _idleLeft = Rng.Range(0.8f, 2.2f);
            _humanoid.Animator.CrossFadeInFixedTime(IdleHash, 0.3f);
        }

        if (!_walking)
        {
            _idleLeft -= Time.DeltaTime;
            if (_idleLeft <= 0f) WalkToNextPoint();
        }

        var speed = _agent.Velocity.Length();
        _humanoid.Animator.SetFloat(WalkSpeedHash, MathF.Max(speed, 0.4f) / SandboxClips.WalkCycleSpeed);
    }

    private void WalkToNextPoint()
    {
        var points = SandboxLayout.WalkPoints;
        var here = Transform.Position;
        // A random point that is not the one it stands at.
        for (var tries = 0; tries < 4; tries++)
        {
            var target = points[Rng.Range(0, points.Length)];
            if (Vector3.DistanceSquared(target, here) < 4f) continue;
            if (!_agent!.SetDestination(target)) return;
            _walking = true;
            _humanoid!.Animator.CrossFadeInFixedTime(WalkHash, 0.25f);
            return;
        }

        _idleLeft = 0.5f;
    }

    /// <summary>A ragdoll stands up where its hips lie (on the nearest walkable point) and walks on.</summary>
    public void GetUp()
    {
        if (_humanoid is not { IsRagdoll: true } humanoid || _agent == null) return;
        var hips = humanoid[HumanBone.Hips].Position;
        var ground = new Vector3(hips.X, 0f, hips.Z);
        var nav = Navigation.Mesh;
        if (nav != null)
        {
            var hit = nav.SamplePosition(ground, 6f);
            if (hit.Hit) ground = hit.Position;
        }

        Transform.Position = ground;
        humanoid.SetRagdoll(false);
        humanoid.Animator.Play(IdleHash);
        _agent.Enabled = true;
        _agent.Warp(ground);
        _walking = false;
        _idleLeft = 1f;
    }

    /// <summary>The body of the bone whose segment middle is nearest the point (a body's own position is its joint, at one end).</summary>
    private RigidBody? NearestBody(Vector3 point)
    {
        var humanoid = _humanoid!;
        RigidBody? best = null;
        var bestDistance = float.MaxValue;
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var d = Vector3.DistanceSquared(humanoid.SegmentCenter(shape.Bone), point);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = humanoid.Body(shape.Bone);
        }

        return best;
    }
}
