using System.Numerics;
using R3;

namespace Kestrow.Sandbox;

public enum PropKind
{
    Crate,
    Barrel,
}

/// <summary>A loose body that can be picked up and thrown: a crate, or a barrel that can blow up.</summary>
public sealed class Prop : SceneScript
{
    /// <summary>Speed, in metres per second, above which a flying prop knocks a humanoid over.</summary>
    public const float KnockSpeed = 4f;

    private IDisposable? _hits;
    private float _speedBeforeStep;
    private bool _launched;

    public PropKind Kind { get; set; }

    /// <summary>Set by whatever holds the prop; a held prop does not knock people over.</summary>
    public bool IsHeld { get; set; }

    /// <summary>
    /// Marks the prop as sent flying by the player (thrown, or caught in a blast): only then does
    /// it knock people over, until it slows down. A crate kicked by a walking humanoid's legs can
    /// fly off faster than <see cref="KnockSpeed"/> too, and the sandbox must not knock its
    /// walkers over by itself.
    /// </summary>
    public void Launch() => _launched = true;

    /// <summary>Humanoids this prop has knocked over.</summary>
    public int Knocks { get; private set; }

    public RigidBody Body => _body ??= SceneObject.GetScript<RigidBody>() ?? throw new InvalidOperationException($"'{Name}' has no rigid body.");

    private RigidBody? _body;

    /// <summary>The prop a ray cast hit, if the collider belongs to one.</summary>
    public static Prop? Of(Collider collider) => collider.AttachedRigidBody?.SceneObject.GetScript<Prop>();

    protected override void OnEnabled()
    {
        var collider = SceneObject.GetScript<Collider>();
        _hits = collider?.CollisionEnter.Subscribe(this, static (hit, self) => self.OnHit(hit));
    }

    protected override void OnDisabled()
    {
        _hits?.Dispose();
        _hits = null;
    }

    // The prop's own speed going into the step, not the contact's relative speed: a walking
    // humanoid's swinging legs meet a resting crate at several metres per second, and that
    // must not knock the walker over.
    protected override void OnPhysicsStep()
    {
        _speedBeforeStep = Body.Velocity.Length();
        if (_speedBeforeStep < 1f) _launched = false;
    }

    private void OnHit(Collision hit)
    {
        if (IsHeld || !_launched || _speedBeforeStep < KnockSpeed) return;
        if (Walker.Of(hit.Collider) is not { } walker) return;
        var wasStanding = !walker.IsRagdoll;
        var point = hit.ContactCount > 0 ? hit.Contacts[0].Point : Transform.Position;
        walker.Knock(-hit.RelativeVelocity * (Body.Mass * 0.5f), point);
        if (wasStanding) Knocks++;
    }
}

/// <summary>Makes crates and barrels: a mesh, a box collider of the same size and a dynamic body. One per scene, sharing its materials.</summary>
public sealed class PropFactory
{
    public static readonly Vector3 CrateSize = new(0.9f, 0.9f, 0.9f);
    public const float BarrelRadius = 0.4f;
    public const float BarrelHeight = 1.1f;

    private readonly Material _crate = SandboxPalette.Lit(SandboxPalette.Crate, 0.3f, 0.08f);
    private readonly Material _barrel = SandboxPalette.Lit(SandboxPalette.Barrel, 0.6f, 0.3f);
    private readonly Material _band = SandboxPalette.Lit(SandboxPalette.BarrelBand, 0.4f, 0.1f);

    public Prop Spawn(PropKind kind, Vector3 basePosition, float yawDegrees)
    {
        var height = kind == PropKind.Crate ? CrateSize.Y : BarrelHeight;
        var obj = new SceneObject(kind.ToString());
        obj.Transform.SetPositionAndRotation(basePosition + new Vector3(0f, height * 0.5f, 0f), Rotations.Euler(0f, yawDegrees, 0f));
        if (kind == PropKind.Crate)
        {
            MeshRenderer.Add(obj, Mesh.Primitive(PrimitiveShape.Box), _crate);
            obj.Transform.LocalScale = CrateSize;
            obj.AddScript<BoxCollider>().Size = Vector3.One;
        }
        else
        {
            // There is no cylinder collider: a box of the barrel's size stands and tumbles well enough.
            MeshRenderer.Add(obj, Mesh.Cylinder(BarrelRadius, BarrelHeight, 28), _barrel);
            foreach (var y in (ReadOnlySpan<float>)[-0.3f, 0.3f])
            {
                var band = new SceneObject("Band", obj.Transform);
                band.Transform.LocalPosition = new Vector3(0f, y, 0f);
                MeshRenderer.Add(band, Mesh.Cylinder(BarrelRadius * 1.04f, 0.08f, 28), _band);
            }

            obj.AddScript<BoxCollider>().Size = new Vector3(BarrelRadius * 1.8f, BarrelHeight, BarrelRadius * 1.8f);
        }

        var body = obj.AddScript<RigidBody>();
        body.Mass = kind == PropKind.Crate ? 8f : 12f;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.AngularDrag = 0.5f;
        var prop = obj.AddScript<Prop>();
        prop.Kind = kind;
        return prop;
    }
}
