using System.Numerics;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>Spins a held body while it floats before the gun, at a rate drawn at each grab, or holds it at a fixed rotation.</summary>
[OnEntitiesWithComponents(typeof(CGravitatable), typeof(CLevitationOnGrab))]
public sealed class ESLevitationOnGrab : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var spin = new Spin(entity.EComponent<CGravitatable>()!, entity.EComponent<CLevitationOnGrab>()!);
        AddToEntityDisposable(entity, spin);
        AddToEntityDisposable(entity, spin.G.CurrentState.Subscribe(spin, static (state, s) =>
        {
            if (state == CGravitatable.State.Grabbed) s.Start();
            else s.Stop();
        }));
    }

    internal sealed class Spin(CGravitatable g, CLevitationOnGrab levitation) : IDisposable
    {
        private readonly DisposableBag _levitation = new();

        public CGravitatable G => g;

        /// <summary>Degrees per second about the body's own x, y and z axes, drawn at the grab.</summary>
        public Vector3 Rate { get; private set; }

        public void Start()
        {
            _levitation.Clear();
            if (levitation.RandomRotation)
            {
                var max = levitation.MaxRotVel;
                Rate = new Vector3(Rng.Range(-max, max), Rng.Range(-max, max), Rng.Range(-max, max));
            }

            _levitation.Add(GameLoop.EveryPhysicsStep().Subscribe(this, static (_, s) => s.Step()));
        }

        public void Stop() => _levitation.Clear();

        public void Dispose() => _levitation.Clear();

        private void Step()
        {
            var body = g.RB;
            if (levitation.RandomRotation)
            {
                if (body != null) body.AngularVelocity = Vector3.Zero;
                var turn = Rate * EngineRuntime.Current.Time.FixedDeltaTime;
                BodyPose.SetRotation(g.Transform, body, (body?.Rotation ?? g.Transform.Rotation) * Rotations.Euler(turn));
            }
            else
            {
                BodyPose.SetRotation(g.Transform, body, Rotations.Euler(levitation.FixedLevitationRotation));
            }
        }
    }
}
