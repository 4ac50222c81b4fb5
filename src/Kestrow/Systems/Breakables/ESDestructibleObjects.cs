using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Utilities;
using Kestrow.Utilities.AnimationCurves;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Utilities;

namespace Kestrow.Systems;

/// <summary>
/// A breakable prop shatters at its first contact once armed (from <see cref="ArmDelay"/> after a
/// throw, or on <see cref="CDestructible.BindActivationUponCollision"/>): the whole model gives way
/// to its pieces, which fly apart and tumble for <see cref="CDestructible.ActivePhysicsTime"/>,
/// then freeze, shrink to nothing and sink over <see cref="CDestructible.HideDuration"/>; a frame
/// later the prop is destroyed. Every pending step lives in the entity's bag and ends with it.
/// </summary>
[OnEntitiesWithComponents(typeof(CDestructible))]
public sealed class ESDestructibleObjects : OnEntitySystem
{
    public const float ArmDelay = 0.1f;

    /// <summary>Share of the prop's own velocity the pieces keep when it breaks.</summary>
    public const float PieceVelocityShare = 0.4f;

    /// <summary>Speed (m/s) at which the pieces burst away from the prop's middle, so it shatters rather than collapses.</summary>
    public const float PieceBurstSpeed = 1.8f;

    protected override void OnEntityRegistered(Entity entity)
    {
        var prop = entity.EComponent<CDestructible>()!;
        var gravitatable = entity.EComponent<CGravitatable>();
        var state = new PropState(this, entity, prop, gravitatable);
        if (gravitatable != null)
        {
            gravitatable.CurrentState.Where(static s => s == CGravitatable.State.Thrown).Take(1)
                .SelectMany(static _ => Observable.Timer(TimeSpan.FromSeconds(ArmDelay)))
                .Subscribe(state, static (_, s) => s.Arm())
                .AddToEntityDisposable(this, entity);
        }

        prop.BindActivationUponCollision.Take(1).Subscribe(state, static (_, s) => s.Arm()).AddToEntityDisposable(this, entity);
    }

    /// <summary>
    /// The game's slow-in curve (the built-in one when the curves asset fails to load), so a
    /// broken asset never leaves shattered pieces lying about.
    /// </summary>
    private static AnimationCurve ShrinkCurve() => Curves.Get(CurveType.SlowIn);

    private sealed class PropState(ESDestructibleObjects system, Entity entity, CDestructible prop, CGravitatable? gravitatable)
    {
        private bool _armed;
        private bool _broken;
        private float _hideElapsed;
        private AnimationCurve? _shrink;

        public void Arm()
        {
            if (_armed || prop.ActivationCollider == null) return;
            _armed = true;
            prop.ActivationCollider.CollisionEnter.Take(1).Subscribe(this, static (_, s) => s.Break()).AddToEntityDisposable(system, entity);
        }

        private void Break()
        {
            if (_broken) return;
            _broken = true;
            Sounds.Play(SoundTypes.BreakableShatter);
            gravitatable?.Disable();
            var velocity = Vector3.Zero;
            if (prop.ParentRB.IsAlive())
            {
                velocity = prop.ParentRB!.Velocity;
                prop.ParentRB.IsKinematic = true;
            }

            if (prop.ActivationCollider.IsAlive()) prop.ActivationCollider!.Enabled = false;
            foreach (var c in prop.DestructedPartsColliders)
                if (c.IsAlive()) c.Enabled = true;
            var middle = prop.DestructedPartsParent != null ? prop.DestructedPartsParent.Transform.Position : prop.Transform.Position;
            foreach (var body in prop.DestructedPartsRBs)
            {
                if (!body.IsAlive()) continue;
                body.IsKinematic = false;
                var outward = body.Transform.Position - middle;
                outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.UnitY;
                var v = velocity * PieceVelocityShare + outward * PieceBurstSpeed;
                if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) body.Velocity = v;
            }

            prop.UndestructedPart?.SetActive(false);
            prop.DestructedPartsParent?.SetActive(true);
            Observable.Timer(TimeSpan.FromSeconds(Math.Max(prop.ActivePhysicsTime, 0f)))
                .Subscribe(this, static (_, s) => s.StartHiding())
                .AddToEntityDisposable(system, entity);
        }

        private void StartHiding()
        {
            foreach (var body in prop.DestructedPartsRBs)
                if (body.IsAlive()) body.IsKinematic = true;
            foreach (var c in prop.DestructedPartsColliders)
                if (c.IsAlive()) c.Enabled = false;
            _hideElapsed = 0f;
            _shrink = ShrinkCurve();
            GameLoop.EveryFrame().TakeWhile(_ => Hide()).Subscribe().AddToEntityDisposable(system, entity);
        }

        /// <summary>One frame of shrinking and sinking; false once it has finished (and the prop's destruction is due).</summary>
        private bool Hide()
        {
            var dt = Time.DeltaTime;
            _hideElapsed += dt;
            var duration = prop.HideDuration;
            var c = duration > 0f ? Math.Clamp(_hideElapsed / duration, 0f, 1f) : 1f;

            // Slow at first, then fast: the pieces linger, then vanish.
            var scale = 1f - Math.Clamp(_shrink!.Evaluate(c), 0f, 1f);
            var sink = prop.OnHideYVelocity * dt;
            foreach (var piece in prop.DestructedPartsTransforms)
            {
                if (!piece.SceneObject.IsAlive()) continue;
                piece.LocalScale = new Vector3(scale);
                piece.Position -= new Vector3(0f, sink, 0f);
            }

            if (c < 1f) return true;
            Observable.TimerFrame(1).Subscribe(prop, static (_, p) =>
            {
                if (p.IsAlive()) SceneObject.Destroy(p.SceneObject);
            }).AddToEntityDisposable(system, entity);
            return false;
        }
    }
}
