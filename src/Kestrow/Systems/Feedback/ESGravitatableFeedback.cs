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

    protected override void OnEntityRegistered(Entity entity)
    {
        var g = entity.EComponent<CGravitatable>()!;
        var flight = new DisposableBag();
        AddToEntityDisposable(entity, flight);
        AddToEntityDisposable(entity, g.CurrentState.Skip(1).Subscribe((G: g, Flight: flight), static (state, p) => OnState(p.G, state, p.Flight)));
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        // A body that leaves play (an enemy killed in flight, a prop that broke) stops glowing then.
        if (entity.EComponent<CGravitatable>() is { } g) SetGlow(g, false);
    }

    /// <summary>The body's glow marker, enabled or not; null when it has none yet.</summary>
    public static Glowing? GlowOf(CGravitatable g) => g.IsDestroyed || g.SceneObject.IsDestroyed ? null : g.SceneObject.GetScript<Glowing>();

    private static void OnState(CGravitatable g, CGravitatable.State state, DisposableBag flight)
    {
        flight.Clear();
        switch (state)
        {
            case CGravitatable.State.Grabbed:
                SetGlow(g, true);
                break;
            case CGravitatable.State.Thrown:
                Sounds.Play(SoundTypes.Throw);
                flight.Add(Observable.Timer(TimeSpan.FromSeconds(GlowAfterThrow)).Subscribe(g, static (_, g) => SetGlow(g, false)));
                // From the next frame: the body may still touch the hold's surroundings as it leaves.
                if (g.Col is { } col)
                    flight.Add(col.CollisionEnter.Where(Time.FrameCount, static (_, thrownAt) => Time.FrameCount > thrownAt).Take(1)
                        .Subscribe(static _ => Sounds.Play(SoundTypes.Hit)));
                break;
            default:
                SetGlow(g, false);
                break;
        }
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
}
