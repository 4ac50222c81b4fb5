using Kestrow.Components;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// An enemy carried by one body: limp and weightless while held, and two frames after its throw
/// a real ragdoll that takes over the carrier's flight (the carrier stops, massless and out of the
/// physics world, and can no longer be aimed at nor stand in the aim's way).
/// </summary>
[OnEntitiesWithComponents(typeof(CGravitatable), typeof(CRagdoll))]
public sealed class ESGravitatableRagdoll : OnEntitySystem
{
    private readonly Dictionary<Entity, Carried> _carried = [];
    private readonly List<Carried> _due = [];

    // Enemies are frozen and woken as the route reaches their point: each is subscribed once,
    // and the handlers act while it is bound (the one-off answers once per binding).
    protected override bool KeepsEntitySubscriptions => true;

    protected override Task OnSystemEnable()
    {
        // Two frames after a throw the ragdoll takes over: the frames are counted where a frame
        // delay would count them, on the frame provider's tick.
        Observable.EveryUpdate().Subscribe(this, static (_, s) => s.TakeOverDue()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnEntitySubscribe(Entity entity)
    {
        var c = new Carried(this, entity);
        _carried[entity] = c;
        AddToEntityDisposable(entity, c);
        AddToEntityDisposable(entity, c.G.CurrentState.Subscribe(c, static (state, c) => c.OnState(state)));
        if (entity.EComponent<CEnemyHealth>() is { } health)
        {
            AddToEntityDisposable(entity, health.Died.Subscribe(c, static (_, c) =>
            {
                if (!c.IsOn || c.DeathSeen) return;
                c.DeathSeen = true;
                SetBoneLayers(c.R, c.R.CollidingLayer);
            }));
        }

        _due.EnsureCapacity(_carried.Count);
    }

    protected override void OnEntityBound(Entity entity)
    {
        if (!_carried.TryGetValue(entity, out var c)) return;
        c.DeathSeen = false;
        c.GrabSeen = false;
        c.ThrowSeen = false;
        c.TakeOverFrame = -1;
        c.OnState(c.G.CurrentState.Value);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        // A take-over still due when the binding ends would have been dropped with its subscription.
        if (_carried.TryGetValue(entity, out var c)) c.TakeOverFrame = -1;
    }

    private void TakeOverDue()
    {
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            var c = _due[i];
            if (c.TakeOverFrame >= 0 && Time.FrameCount < c.TakeOverFrame) continue;
            _due.RemoveAt(i);
            if (c.TakeOverFrame < 0) continue;
            c.TakeOverFrame = -1;
            if (c.IsOn) TakeOverFlight(c.G, c.R);
        }
    }

    internal static void SetBoneLayers(CRagdoll r, int layer)
    {
        foreach (var c in r.AllRagdollColliders)
            if (!c.IsDestroyed) c.SceneObject.Layer = layer;
    }

    private static void GoLimp(CRagdoll r)
    {
        r.WeightLess.Value = true;
        r.UseGravity.Value = false;
        r.ActiveRagdoll.Value = true;
        foreach (var body in r.AllRagdollRBs) body.Mass = 0f;
    }

    private static void TakeOverFlight(CGravitatable g, CRagdoll r)
    {
        if (g.IsDestroyed || r.IsDestroyed) return;
        r.WeightLess.Value = false;
        var carrierVelocity = g.RB?.Velocity ?? System.Numerics.Vector3.Zero;
        foreach (var body in r.AllRagdollRBs) body.Velocity = carrierVelocity;
        r.UseGravity.Value = true;
        if (g.RB != null)
        {
            g.RB.Mass = 0f;
            g.RB.UseGravity = false;
        }

        if (g.Col != null) g.Col.IsTrigger = true;
        g.Disable();
        // A body hung from its carrier by a joint drags the carrier along, and must: stopping that
        // carrier would stop the flight. Any other carrier stands for nothing now and stays put.
        if (HangsFromCarrier(g, r)) ESEnemyHealth.TakeCarrierOutOfAim(g);
        else ESEnemyHealth.LayCarrierToRest(g);
    }

    /// <summary>One carried ragdoll as this system holds it; forgotten with its subscriptions.</summary>
    private sealed class Carried(ESGravitatableRagdoll system, Entity entity) : IDisposable
    {
        public readonly CGravitatable G = entity.EComponent<CGravitatable>()!;
        public readonly CRagdoll R = entity.EComponent<CRagdoll>()!;
        public bool DeathSeen;
        public bool GrabSeen;
        public bool ThrowSeen;
        public int TakeOverFrame = -1;

        public bool IsOn => system.IsBound(entity);

        public void OnState(CGravitatable.State state)
        {
            if (!IsOn) return;
            SetBoneLayers(R, state == CGravitatable.State.Thrown ? R.CollidingLayer : R.TransparentLayer);
            if (state == CGravitatable.State.Grabbed && !GrabSeen)
            {
                GrabSeen = true;
                GoLimp(R);
            }

            if (state == CGravitatable.State.Thrown && !ThrowSeen)
            {
                ThrowSeen = true;
                TakeOverFrame = Time.FrameCount + 2;
                system._due.Add(this);
            }
        }

        public void Dispose() => system._carried.Remove(entity);
    }

    private static bool HangsFromCarrier(CGravitatable g, CRagdoll r) =>
        g.RB != null && r.RagdollRoot is { } hips && !hips.SceneObject.IsDestroyed && hips.SceneObject.GetScript<CharacterJoint>() is { } joint && ReferenceEquals(joint.ConnectedBody, g.RB);
}
