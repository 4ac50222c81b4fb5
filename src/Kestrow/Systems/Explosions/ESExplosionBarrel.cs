using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Templates;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;

namespace Kestrow.Systems;

/// <summary>
/// A thrown barrel goes off at its first contact from <see cref="ArmDelay"/> after the throw:
/// the effect from the pool, every living enemy within the radius killed outright, and, a frame
/// later, each victim's ragdoll pushed away from the barrel by its own settings (so the push
/// does not weaken with distance). Only enemies are touched: props, other barrels and the
/// player are not. The barrel is destroyed.
/// </summary>
[OnEntitiesWithComponents(typeof(CExplosionBarrel))]
public sealed class ESExplosionBarrel : OnEntitySystem
{
    /// <summary>Contacts this soon after the throw (the throw leaving the gun's hold) do not count.</summary>
    public const float ArmDelay = 0.1f;

    private MPool? _pool;
    private ObjectTemplate? _trailTemplate;

    /// <summary>
    /// What trails behind each body the blast throws: the template registered under
    /// <see cref="EffectTemplates.BlastTrailKey"/> unless a scene sets its own; none, no trails.
    /// </summary>
    public ObjectTemplate? TrailTemplate
    {
        get => _trailTemplate ??= Assets.Registry<ObjectTemplate>().TryGet(EffectTemplates.BlastTrailKey, out var t) ? t : null;
        set => _trailTemplate = value;
    }

    /// <summary>Barrels that have gone off in this run (figures and tests).</summary>
    public int Explosions { get; private set; }

    protected override Task OnSystemEnable()
    {
        // Looked up in the background: barrels work (without their effect) while the pool is still starting.
        ResolvePool().Forget(this);
        return Task.CompletedTask;
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var barrel = entity.EComponent<CExplosionBarrel>()!;
        var gravitatable = entity.EComponent<CGravitatable>();
        if (gravitatable == null || barrel.ActivationCollider == null) return;
        var collider = barrel.ActivationCollider;
        gravitatable.CurrentState.Where(static s => s == CGravitatable.State.Thrown).Take(1)
            .SelectMany(static _ => Observable.Timer(TimeSpan.FromSeconds(ArmDelay)))
            .SelectMany(_ => collider.CollisionEnter.Take(1))
            .Subscribe(_ => Detonate(barrel).Forget(this))
            .AddToEntityDisposable(this, entity);
    }

    /// <summary>
    /// The horizontal direction from the blast to a victim, never zero: a victim standing at the
    /// barrel's centre is pushed backwards from its own facing, so no impulse is ever made from a
    /// zero vector (which would put NaN into the physics world).
    /// </summary>
    public static Vector3 PushDirection(Vector3 center, Transform victim)
    {
        var p = victim.Position;
        var d = new Vector3(p.X - center.X, 0f, p.Z - center.Z);
        if (d.LengthSquared() > 1e-8f) return d;
        var back = victim.TransformDirection(Vector3.UnitZ);
        back.Y = 0f;
        return back.LengthSquared() > 1e-8f ? back : Vector3.UnitZ;
    }

    /// <summary>
    /// Whether an enemy takes part in play. A frozen enemy (of a shooting point not in play) has
    /// no health or death handling bound: killed, it would keep chasing at 0 health once its point
    /// came into play, never counting as dead, and that point could never be cleared. So a blast
    /// leaves frozen enemies alone, like the rest of the scenery.
    /// </summary>
    public static bool InPlay(CEnemyHealth enemy) => enemy.SceneObject.GetScript<CActivation>() is not { } a || a.Activated.Value;

    /// <summary>
    /// A trail from the pool that follows the thrown body's hips for a moment. Only trails
    /// waiting in the pool are used (<see cref="FightTemplates.BlastTrailsPrewarmed"/> are made
    /// with it): a blast that throws more bodies than that leaves the rest without, which only a
    /// thicker cloud would show, and nothing is built mid-fight.
    /// </summary>
    private void Trail(MPool pool, CRagdoll ragdoll)
    {
        if (TrailTemplate is not { } template || pool.Pool!.FreeCount(template) == 0) return;
        var body = ragdoll.AllRagdollRBs.Count > 0 ? ragdoll.AllRagdollRBs[0].Transform : ragdoll.Transform;
        var trail = pool.Spawn(template, body.Position, Quaternion.Identity);
        if (trail.SceneObject.GetScript<FollowTarget>() is { } follow) follow.Target = body;
    }

    private async Task ResolvePool() => _pool ??= await Managers.ResolveAsync<MPool>();

    /// <summary>
    /// Sets the barrel off now, as its first contact after a throw does: the returned task ends
    /// a frame later, when the victims have been pushed and the barrel destroyed.
    /// </summary>
    public async Task Detonate(CExplosionBarrel barrel)
    {
        ArgumentNullException.ThrowIfNull(barrel);
        Explosions++;
        Vibrations.PlayVibration(VibrationsTypes.BarrelExplosion);
        var center = barrel.Transform.Position;
        var pool = _pool ?? Managers.Resolve<MPool>();
        var pooled = pool != null && pool.Pool.IsAlive();
        if (barrel.ExplosionFxTemplate != null && pooled)
        {
            // The shockwave shows this barrel's reach, whatever the effect was built with.
            var fx = pool!.Spawn(barrel.ExplosionFxTemplate, center, Quaternion.Identity);
            if (fx.SceneObject.GetScript<BlastRing>() is { } ring) ring.Radius = barrel.ExplosionRadius;
        }

        // Collected first: a death disables components, which changes the list being walked.
        var radiusSqr = barrel.ExplosionRadius * barrel.ExplosionRadius;
        var victims = new List<CEnemyHealth>();
        var all = CEnemyHealth.GetAllComponents();
        for (var i = 0; i < all.Count; i++)
        {
            var h = all[i];
            if (h.CurrentHealth.Value > 0 && InPlay(h) && Vector3.DistanceSquared(h.Transform.Position, center) <= radiusSqr) victims.Add(h);
        }

        foreach (var victim in victims)
        {
            victim.CurrentHealth.Value = 0;
            victim.Died.Fire();
        }

        await Frames.NextFrame();
        foreach (var victim in victims)
        {
            if (!victim.IsAlive()) continue;
            var ragdoll = victim.SceneObject.GetScript<CRagdoll>();
            if (ragdoll == null) continue;
            ragdoll.AddHitForce.Fire(PushDirection(center, ragdoll.Transform));
            if (pool != null && pool.Pool.IsAlive()) Trail(pool, ragdoll);
        }

        if (barrel.IsAlive()) SceneObject.Destroy(barrel.SceneObject);
    }
}
