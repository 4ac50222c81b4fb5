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
    private readonly Dictionary<Entity, Outline> _outlines = [];

    // Bodies are frozen and woken as the route reaches their point: each is subscribed once,
    // and the handlers act while it is bound.
    protected override bool KeepsEntitySubscriptions => true;

    protected override void OnEntitySubscribe(Entity entity)
    {
        var g = entity.EComponent<CGravitatable>()!;
        var outline = new Outline(this, entity, g, entity.EComponent<CRagdoll>() != null);
        _outlines[entity] = outline;
        AddToEntityDisposable(entity, outline);
        AddToEntityDisposable(entity, g.CurrentState.Subscribe(outline, static (state, o) =>
        {
            if (o.IsOn) o.Apply(state);
        }));
        AddToEntityDisposable(entity, g.CurrentState.Skip(1).Where(static s => s == CGravitatable.State.Thrown).DelayFrame(1).Subscribe(outline, static (_, o) =>
        {
            if (!o.IsOn || o.Ragdoll || o.G.Col == null || o.G.IsDestroyed) return;
            o.Impact.Clear();
            o.Impact.Add(o.G.Col.CollisionEnter.Take(1).Subscribe(static _ => Vibrations.PlayVibration(VibrationsTypes.Throw)));
        }));
    }

    protected override void OnEntityBound(Entity entity)
    {
        if (!_outlines.TryGetValue(entity, out var outline)) return;
        // As binding anew would: the layers as they are now are the ones to go back to.
        outline.TakeDefaultLayers();
        outline.Apply(outline.G.CurrentState.Value);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        // A pending impact knock ends with the binding, as its subscription would have.
        if (_outlines.TryGetValue(entity, out var outline)) outline.Impact.Clear();
    }

    private sealed class Outline : IDisposable
    {
        private readonly ESGravitatable _system;
        private readonly Entity _entity;
        private readonly CGravitatable _g;
        private readonly int[] _defaultLayers;

        public Outline(ESGravitatable system, Entity entity, CGravitatable g, bool ragdoll)
        {
            _system = system;
            _entity = entity;
            _g = g;
            Ragdoll = ragdoll;
            _defaultLayers = new int[g.OutlinedRenderersGOs.Count];
        }

        public DisposableBag Impact { get; } = new();

        public CGravitatable G => _g;

        /// <summary>Ragdolls knock on their own.</summary>
        public bool Ragdoll { get; }

        public bool IsOn => _system.IsBound(_entity);

        public void TakeDefaultLayers()
        {
            var objects = _g.OutlinedRenderersGOs;
            var count = Math.Min(objects.Count, _defaultLayers.Length);
            for (var i = 0; i < count; i++) _defaultLayers[i] = objects[i].Layer;
        }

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

        public void Dispose()
        {
            Impact.Clear();
            _system._outlines.Remove(_entity);
        }
    }
}
