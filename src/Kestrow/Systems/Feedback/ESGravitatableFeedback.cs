using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// What a grabbable body says about itself: it glows while the gun holds it and for
/// <see cref="GlowAfterThrow"/> seconds of its flight, whooshes when thrown and thuds at its
/// first contact after the throw (one thud however many colliders it touches).
/// </summary>
[OnEntitiesWithComponents(typeof(CGravitatable))]
public sealed class ESGravitatableFeedback : OnEntitySystem
{
    /// <summary>Seconds of game time a thrown body keeps glowing, long enough to follow it down the lane.</summary>
    public const float GlowAfterThrow = 1.2f;

    private readonly Dictionary<Entity, Flight> _flights = [];
    private readonly List<Flight> _glowingAfterThrow = [];

    // Bodies are frozen and woken as the route reaches their point: each is subscribed once,
    // and the handlers act while it is bound.
    protected override bool KeepsEntitySubscriptions => true;

    protected override Task OnSystemEnable()
    {
        Observable.EveryUpdate().Subscribe(this, static (_, s) => s.EndThrownGlows()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnEntitySubscribe(Entity entity)
    {
        var g = entity.EComponent<CGravitatable>()!;
        var flight = new Flight(this, entity, g);
        _flights[entity] = flight;
        AddToEntityDisposable(entity, flight);
        // Changes of state only: the state a body has when it is bound shows nothing.
        AddToEntityDisposable(entity, g.CurrentState.Subscribe(flight, static (state, f) =>
        {
            if (f.IsOn) f.System.OnState(f, state);
        }));
        _glowingAfterThrow.EnsureCapacity(_flights.Count);
        PrepareGlow(g);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (_flights.TryGetValue(entity, out var flight)) flight.End();
        // A body that leaves play (an enemy killed in flight, a prop that broke) stops glowing then.
        if (entity.EComponent<CGravitatable>() is { } g) SetGlow(g, false);
    }

    /// <summary>The body's glow marker, enabled or not; null when it has none yet.</summary>
    public static Glowing? GlowOf(CGravitatable g) => g.IsDestroyed || g.SceneObject.IsDestroyed ? null : g.SceneObject.GetScript<Glowing>();

    private void OnState(Flight f, CGravitatable.State state)
    {
        f.End();
        var g = f.G;
        switch (state)
        {
            case CGravitatable.State.Grabbed:
                SetGlow(g, true);
                break;
            case CGravitatable.State.Thrown:
                Sounds.Play(SoundTypes.Throw);
                f.GlowEndsAt = Time.TimeSinceStart + GlowAfterThrow;
                _glowingAfterThrow.Add(f);
                // From the next frame: the body may still touch the hold's surroundings as it leaves.
                if (g.Col is { } col)
                {
                    f.WatchImpacts(col);
                    f.ThrownAt = Time.FrameCount;
                }

                break;
            default:
                SetGlow(g, false);
                break;
        }
    }

    /// <summary>A thrown body glows for <see cref="GlowAfterThrow"/> of game time.</summary>
    private void EndThrownGlows()
    {
        for (var i = _glowingAfterThrow.Count - 1; i >= 0; i--)
        {
            var f = _glowingAfterThrow[i];
            if (f.GlowEndsAt >= 0f && Time.TimeSinceStart < f.GlowEndsAt) continue;
            _glowingAfterThrow.RemoveAt(i);
            if (f.GlowEndsAt < 0f) continue;
            f.GlowEndsAt = -1f;
            SetGlow(f.G, false);
        }
    }

    /// <summary>
    /// The glow marker is attached off when the body comes into service, so a grab only
    /// enables it (its glowing materials are made then too, not at the first grab).
    /// </summary>
    private static void PrepareGlow(CGravitatable g)
    {
        if (g.IsDestroyed || g.SceneObject.IsDestroyed || g.SceneObject.GetScript<Glowing>() != null) return;
        g.SceneObject.AddScript<Glowing>().Enabled = false;
    }

    private static void SetGlow(CGravitatable g, bool on)
    {
        if (g.IsDestroyed || g.SceneObject.IsDestroyed) return;
        var glow = g.SceneObject.GetScript<Glowing>();
        if (glow == null)
        {
            if (on) g.SceneObject.AddScript<Glowing>();
            return;
        }

        glow.Enabled = on;
    }

    /// <summary>One body's flight as this system holds it; forgotten with its subscriptions.</summary>
    private sealed class Flight(ESGravitatableFeedback system, Entity entity, CGravitatable g) : IDisposable
    {
        public ESGravitatableFeedback System { get; } = system;

        public CGravitatable G { get; } = g;

        /// <summary>When a thrown body stops glowing (game time), or −1.</summary>
        public float GlowEndsAt { get; set; } = -1f;

        /// <summary>The frame of the throw whose hit sound waits for the body's first contact after it; -1 when none waits.</summary>
        public int ThrownAt { get; set; } = -1;

        private Collider? _watched;
        private IDisposable? _impacts;

        public bool IsOn => System.IsBound(entity);

        /// <summary>
        /// Listens to the body's collisions, once for all its throws: a throw only arms the hit
        /// sound, so it makes no subscription of its own.
        /// </summary>
        public void WatchImpacts(Collider col)
        {
            if (_watched == col) return;
            _impacts?.Dispose();
            _watched = col;
            _impacts = col.CollisionEnter.Subscribe(this, static (_, f) => f.OnImpact());
        }

        private void OnImpact()
        {
            if (ThrownAt < 0 || Time.FrameCount <= ThrownAt) return;
            ThrownAt = -1;
            Sounds.Play(SoundTypes.Hit);
        }

        /// <summary>Ends the flight's pending glow end and hit sound, as a new state does.</summary>
        public void End()
        {
            GlowEndsAt = -1f;
            ThrownAt = -1;
        }

        public void Dispose()
        {
            End();
            _impacts?.Dispose();
            _impacts = null;
            _watched = null;
            System._flights.Remove(entity);
        }
    }
}
