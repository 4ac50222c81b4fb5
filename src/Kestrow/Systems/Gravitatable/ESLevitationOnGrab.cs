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
    private readonly Dictionary<Entity, Spin> _spins = [];
    private readonly List<Spin> _spinning = [];

    // Bodies are frozen and woken as the route reaches their point: each is subscribed once,
    // and the handler acts while it is bound. The held bodies spin from one physics-step
    // subscription of the system's, not one made at each grab.
    protected override bool KeepsEntitySubscriptions => true;

    protected override Task OnSystemEnable()
    {
        GameLoop.EveryPhysicsStep().Subscribe(this, static (_, s) => s.StepSpins()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnEntitySubscribe(Entity entity)
    {
        var spin = new Spin(this, entity, entity.EComponent<CGravitatable>()!, entity.EComponent<CLevitationOnGrab>()!);
        AddToEntityDisposable(entity, spin);
        AddToEntityDisposable(entity, spin.G.CurrentState.Subscribe(spin, static (state, s) =>
        {
            if (s.IsOn) s.Apply(state);
        }));
        _spinning.EnsureCapacity(4);
    }

    protected override void OnEntityBound(Entity entity)
    {
        // As subscribing would: the state it has now starts or stops the spin.
        if (_spins.TryGetValue(entity, out var spin)) spin.Apply(spin.G.CurrentState.Value);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        // Unbound, a spin stops, as releasing its subscription did.
        if (_spins.TryGetValue(entity, out var spin)) spin.Stop();
    }

    private void StepSpins()
    {
        for (var i = 0; i < _spinning.Count; i++) _spinning[i].Step();
    }

    internal sealed class Spin : IDisposable
    {
        private readonly ESLevitationOnGrab _system;
        private readonly CLevitationOnGrab _levitation;

        public Spin(ESLevitationOnGrab system, Entity entity, CGravitatable g, CLevitationOnGrab levitation)
        {
            _system = system;
            Entity = entity;
            G = g;
            _levitation = levitation;
            system._spins[entity] = this;
        }

        public Entity Entity { get; }

        public CGravitatable G { get; }

        public bool IsOn => _system.IsBound(Entity);

        /// <summary>Degrees per second about the body's own x, y and z axes, drawn at the grab.</summary>
        public Vector3 Rate { get; private set; }

        public void Apply(CGravitatable.State state)
        {
            if (state == CGravitatable.State.Grabbed) Start();
            else Stop();
        }

        public void Start()
        {
            Stop();
            if (_levitation.RandomRotation)
            {
                var max = _levitation.MaxRotVel;
                Rate = new Vector3(Rng.Range(-max, max), Rng.Range(-max, max), Rng.Range(-max, max));
            }

            _system._spinning.Add(this);
        }

        public void Stop() => _system._spinning.Remove(this);

        public void Dispose()
        {
            Stop();
            _system._spins.Remove(Entity);
        }

        internal void Step()
        {
            var g = G;
            var body = g.RB;
            if (_levitation.RandomRotation)
            {
                if (body != null) body.AngularVelocity = Vector3.Zero;
                var turn = Rate * EngineRuntime.Current.Time.FixedDeltaTime;
                BodyPose.SetRotation(g.Transform, body, (body?.Rotation ?? g.Transform.Rotation) * Rotations.Euler(turn));
            }
            else
            {
                BodyPose.SetRotation(g.Transform, body, Rotations.Euler(_levitation.FixedLevitationRotation));
            }
        }
    }
}
