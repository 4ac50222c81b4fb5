/*
 * Follows the CurrentState of each entity with a CGravitatable through two subscriptions made at
 * registration and held by the entity's disposables. One has Outline switch object layers on every
 * state; the other waits for a throw and then listens for a single collision. They share one
 * Outline, whose Impact bag owns that listener, so disposing the Outline also ends a wait for a
 * hit that never came.
 */
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Outlines a body while it is held (its outline objects move to the outline layer) and gives
/// one haptic knock when a thrown prop first hits something (ragdolls knock on their own).
/// </summary>
[OnEntitiesWithComponents(typeof(CGravitatable))]
public sealed class ESGravitatable : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var g = entity.EComponent<CGravitatable>()!;
        // Built before the subscription below, because Apply needs the resting layers already
        // recorded when the first state arrives.
        var outline = new Outline(g);
        AddToEntityDisposable(entity, outline);
        AddToEntityDisposable(entity, g.CurrentState.Subscribe(outline, static (state, o) => o.Apply(state)));
        var hasRagdoll = entity.EComponent<CRagdoll>() != null;
        // Skip(1) drops the state present at registration, so only a later change to Thrown
        // counts.
        AddToEntityDisposable(entity, g.CurrentState.Skip(1).Where(static s => s == CGravitatable.State.Thrown).DelayFrame(1).Subscribe((G: g, Ragdoll: hasRagdoll, Outline: outline), static (_, p) =>
        {
            if (p.Ragdoll || p.G.Col == null || p.G.IsDestroyed) return;
            // Thrown again before hitting anything, the body would otherwise carry two listeners
            // and knock twice.
            p.Outline.Impact.Clear();
            p.Outline.Impact.Add(p.G.Col.CollisionEnter.Take(1).Subscribe(static _ => Vibrations.PlayVibration(VibrationsTypes.Throw)));
        }));
    }

    private sealed class Outline : IDisposable
    {
        private readonly CGravitatable _g;
        private readonly int[] _defaultLayers;

        public Outline(CGravitatable g)
        {
            _g = g;
            _defaultLayers = new int[g.OutlinedRenderersGOs.Count];
            for (var i = 0; i < _defaultLayers.Length; i++) _defaultLayers[i] = g.OutlinedRenderersGOs[i].Layer;
        }

        public DisposableBag Impact { get; } = new();

        public void Apply(CGravitatable.State state)
        {
            var objects = _g.OutlinedRenderersGOs;
            // The list may have changed length since registration: with 3 layers recorded and 5
            // objects now, only the first 3 are touched.
            var count = Math.Min(objects.Count, _defaultLayers.Length);
            for (var i = 0; i < count; i++)
            {
                if (objects[i].IsDestroyed) continue;
                objects[i].Layer = state == CGravitatable.State.Grabbed ? _g.OutlinedLayer : _defaultLayers[i];
            }
        }

        public void Dispose() => Impact.Clear();
    }
}
