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
    protected override void OnEntityRegistered(Entity entity)
    {
        var g = entity.EComponent<CGravitatable>()!;
        var r = entity.EComponent<CRagdoll>()!;
        AddToEntityDisposable(entity, g.CurrentState.Subscribe(r, static (state, r) =>
            SetBoneLayers(r, state == CGravitatable.State.Thrown ? r.CollidingLayer : r.TransparentLayer)));
        if (entity.EComponent<CEnemyHealth>() is { } health)
            AddToEntityDisposable(entity, health.Died.Take(1).Subscribe(r, static (_, r) => SetBoneLayers(r, r.CollidingLayer)));
        AddToEntityDisposable(entity, g.CurrentState.Where(static s => s == CGravitatable.State.Grabbed).Take(1).Subscribe(r, static (_, r) => GoLimp(r)));
        AddToEntityDisposable(entity, g.CurrentState.Where(static s => s == CGravitatable.State.Thrown).Take(1).DelayFrame(2).Subscribe((G: g, R: r), static (_, p) => TakeOverFlight(p.G, p.R)));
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

    private static bool HangsFromCarrier(CGravitatable g, CRagdoll r) =>
        g.RB != null && r.RagdollRoot is { } hips && !hips.SceneObject.IsDestroyed && hips.SceneObject.GetScript<CharacterJoint>() is { } joint && ReferenceEquals(joint.ConnectedBody, g.RB);
}
