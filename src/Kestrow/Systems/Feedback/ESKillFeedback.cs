using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// How a hit and a kill answer the player. A hit by a thrown body flashes the enemy white for a
/// couple of frames and squashes it. A kill sounds and knocks; a kill by a thrown body or a
/// blast holds the game's time for a moment and punches the camera (harder for a blast, less
/// the farther away it is); the kill that clears a shooting point or the round plays in slow
/// motion as the camera closes in. Kills within <see cref="FeedbackConfig.ComboWindow"/> of
/// each other make a combo, whose chime rises with it. Each kill is told to the screens
/// (<see cref="PlayMoments.Killed"/>) with its share of the round's reward as coins. With the
/// player's reduced-motion setting there is no flash, shake, hit-stop or slow motion.
/// </summary>
[OnEntitiesWithComponents(typeof(CEnemy), typeof(CEnemyHealth), typeof(CDamageReceiver), typeof(CGravitatable))]
public sealed class ESKillFeedback : OnEntitySystem
{
    private static Material? _flashMaterial;
    private readonly List<Flash> _flashes = [];
    private readonly List<EnemyMemory> _pendingKills = [];
    private readonly List<EnemyMemory> _squashes = [];
    private SShootingPointsProgress? _route;
    private double _lastKillTime = double.NegativeInfinity;
    private int _combo;
    private int _killsThisRound;
    private int _enemiesThisRound;
    private int _lastBlastFrame = -1;

    /// <summary>The current combo (1 after a lone kill).</summary>
    public int Combo => _combo;

    /// <summary>Enemies killed since the round started.</summary>
    public int KillsThisRound => _killsThisRound;

    private static FeedbackConfig Config => FeedbackSettings.Current;

    private static bool ReducedMotion => Managers.Resolve<MData>()?.ReducedMotion.Value ?? false;

    /// <summary>The plain white every flashing body is drawn in.</summary>
    public static Material FlashMaterial => _flashMaterial ??= new Material("Engine/Unlit", "Hit Flash") { Color = new Color(1f, 0.97f, 0.9f) };

    protected override Task OnSystemEnable()
    {
        Events.RoundStarted.Subscribe(this, static (_, s) => s.StartRound()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnSystemDisable()
    {
        for (var i = _flashes.Count - 1; i >= 0; i--) EndFlash(i);
        base.OnSystemDisable();
    }

    // Enemies are frozen and woken as the route reaches their point: each is subscribed once,
    // and the handlers act while it is bound.
    protected override bool KeepsEntitySubscriptions => true;

    protected override void OnEntitySubscribe(Entity entity)
    {
        var memory = new EnemyMemory(this, entity, entity.EComponent<CEnemy>()!, entity.EComponent<CEnemyHealth>()!, entity.EComponent<CGravitatable>()!, entity.EComponent<CRagdoll>());
        var receiver = entity.EComponent<CDamageReceiver>()!;
        receiver.Hit.Subscribe(memory, static (c, m) =>
        {
            if (m.IsOn) m.System.OnHit(m, c);
        }).AddToEntityDisposable(this, entity);
        memory.Enemy.IsDead.Subscribe(memory, static (dead, m) => m.System.OnDead(m, dead)).AddToEntityDisposable(this, entity);
        _memories[entity] = memory;
        AddToEntityDisposable(entity, memory);
    }

    protected override void OnEntityBound(Entity entity)
    {
        if (!_memories.TryGetValue(entity, out var memory)) return;
        // As a fresh memory would be: no hit or kill noted in this binding yet.
        memory.HitFrame = -1;
        memory.HitPoint = null;
        memory.KillFrame = -1;
        memory.KillNoted = false;
        OnDead(memory, memory.Enemy.IsDead.Value);
    }

    /// <summary>The first death seen in a binding is noted as a kill.</summary>
    private void OnDead(EnemyMemory memory, bool dead)
    {
        if (!dead || memory.KillNoted || !memory.IsOn) return;
        memory.KillNoted = true;
        NoteKill(memory);
    }

    // A killed enemy leaves this system in the frame it dies (it can no longer be grabbed), but
    // its flash and squash play on: they end by themselves and skip bodies that are gone.

    protected override void OnSystemUpdate()
    {
        // Kills are answered here, after the frame's physics: the hit that killed is delivered
        // to the systems one after another, so only now is it known whether a hit came with it.
        for (var i = 0; i < _pendingKills.Count; i++) OnKill(_pendingKills[i]);
        _pendingKills.Clear();
        var frame = Time.FrameCount;
        for (var i = _flashes.Count - 1; i >= 0; i--)
            if (frame >= _flashes[i].EndFrame) EndFlash(i);
        if (_squashes.Count > 0) UpdateSquashes();
    }

    private void StartRound()
    {
        _killsThisRound = 0;
        _combo = 0;
        _lastKillTime = double.NegativeInfinity;
        _route = Scenes.FindObjectOfType<SShootingPointsProgress>();
        _enemiesThisRound = 0;
        if (_route == null) return;
        foreach (var sp in _route.Route) _enemiesThisRound += sp.Enemies.Count;
    }

    private void OnHit(EnemyMemory memory, Collision collision)
    {
        memory.HitFrame = Time.FrameCount;
        memory.HitPoint = collision.ContactCount > 0 ? collision.Contacts[0].Point : null;
        if (!ReducedMotion) StartFlash(memory);
        memory.SquashStart = Time.UnscaledTime;
        if (!_squashes.Contains(memory)) _squashes.Add(memory);
    }

    // Squashed along the height by the configured fraction, widening to keep the volume, then
    // springing back through a slight stretch, in real time (it plays on through a hit-stop).
    private void UpdateSquashes()
    {
        var config = Config;
        var now = Time.UnscaledTime;
        for (var i = _squashes.Count - 1; i >= 0; i--)
        {
            var memory = _squashes[i];
            var u = config.SquashDuration <= 0f ? 1f : (now - memory.SquashStart) / config.SquashDuration;
            var done = u >= 1f || memory.Enemy.IsDestroyed || memory.Enemy.SceneObject.IsDestroyed;
            var amount = done ? 0f : config.Squash * (1f - u) * (1f - u) * MathF.Cos(u * MathF.PI * 1.5f);
            var scale = new Vector3(1f + amount * 0.5f, 1f - amount, 1f + amount * 0.5f);
            foreach (var r in memory.Renderers)
                if (r.IsAlive()) r.DrawScale = scale;
            if (done) _squashes.RemoveAt(i);
        }
    }

    private void NoteKill(EnemyMemory memory)
    {
        memory.KillFrame = Time.FrameCount;
        memory.Thrown = memory.Health.CurrentHealth.Value > 0;
        memory.KillPosition = CentreOf(memory);
        _pendingKills.Add(memory);
    }

    private void OnKill(EnemyMemory memory)
    {
        var config = Config;
        var cause = memory.Thrown ? KillCause.Thrown : memory.HitFrame == memory.KillFrame ? KillCause.ThrownBody : KillCause.Blast;
        var now = Time.UnscaledTime;
        _combo = now - _lastKillTime <= config.ComboWindow ? _combo + 1 : 1;
        _lastKillTime = now;
        _killsThisRound++;
        var (lastOfPoint, lastOfRound) = ClearedBy(memory.Enemy);
        var position = cause == KillCause.ThrownBody && memory.HitPoint is { } hit ? hit : memory.KillPosition;
        var reduced = ReducedMotion;

        switch (cause)
        {
            case KillCause.ThrownBody:
                Sounds.Play(SoundTypes.Kill);
                Vibrations.PlayVibration(VibrationsTypes.Kill);
                if (!reduced)
                {
                    Managers.Resolve<MTimeEffects>()?.HitStop(config.KillHitStop);
                    Managers.Resolve<MCamera>()?.Punch(config.KillShake, position, config.ShakeFullStrengthDistance);
                }

                break;
            case KillCause.Blast:
                // One blast kills several at once: one hold and one punch for all of them.
                if (!reduced && _lastBlastFrame != Time.FrameCount)
                {
                    Managers.Resolve<MTimeEffects>()?.HitStop(config.BlastHitStop);
                    Managers.Resolve<MCamera>()?.Punch(config.BlastShake, position, config.ShakeFullStrengthDistance);
                }

                _lastBlastFrame = Time.FrameCount;
                break;
            case KillCause.Thrown:
                // The gun's own throw: no impact to hold time for, only a light nudge.
                if (!reduced) Managers.Resolve<MCamera>()?.Punch(config.ThrowKillShake, position, config.ShakeFullStrengthDistance);
                break;
        }

        if (_combo >= 2)
        {
            Sounds.Play(ComboSound(_combo));
            Vibrations.PlayVibration(VibrationsTypes.Combo);
        }

        if (lastOfPoint)
        {
            Sounds.Play(SoundTypes.SlowMotion);
            Vibrations.PlayVibration(VibrationsTypes.SlowMotion);
            if (!reduced) Managers.Resolve<MTimeEffects>()?.SlowMotion(config.SlowMotionScale, config.SlowMotionDuration);
        }

        if (PlayMoments.Killed.HasSubscribers)
            PlayMoments.Killed.Fire(new KillMoment(position, cause, _combo, CoinsFor(_killsThisRound), lastOfPoint, lastOfRound));
    }

    /// <summary>The combo chime of a combo of <paramref name="combo"/> (2 and up; five and more share the highest).</summary>
    public static SoundTypes ComboSound(int combo) => combo switch
    {
        <= 2 => SoundTypes.Combo2,
        3 => SoundTypes.Combo3,
        4 => SoundTypes.Combo4,
        _ => SoundTypes.Combo5,
    };

    /// <summary>
    /// The coins the <paramref name="kill"/>-th kill of the round stands for: the round's reward
    /// shared out over its enemies so that the shares add up to the reward exactly.
    /// </summary>
    private int CoinsFor(int kill)
    {
        var total = _enemiesThisRound;
        if (total <= 0) return 0;
        var data = Managers.Resolve<MData>();
        var config = Managers.Resolve<MConfig>();
        if (data == null || config?.Levels == null) return 0;
        var reward = config.Levels.GetRoundReward(data.Level.Value) + RoundData.AdditionalRoundReward.Value;
        return Share(reward, Math.Min(kill, total), total) - Share(reward, Math.Min(kill - 1, total), total);
    }

    /// <summary>The reward earned after <paramref name="kills"/> of <paramref name="total"/> enemies (whole coins, rounding down).</summary>
    public static int Share(int reward, int kills, int total) => total <= 0 ? 0 : (int)((long)reward * kills / total);

    private (bool Point, bool Round) ClearedBy(CEnemy enemy)
    {
        if (_route == null) return (false, false);
        var route = _route.Route;
        for (var i = 0; i < route.Count; i++)
        {
            var enemies = route[i].Enemies;
            if (!enemies.Contains(enemy)) continue;
            foreach (var e in enemies)
                if (e.IsAlive() && !e.IsDead.Value) return (false, false);
            return (true, i == route.Count - 1);
        }

        return (false, false);
    }

    private static Vector3 CentreOf(EnemyMemory memory)
    {
        if (memory.Ragdoll?.RagdollRoot is { } hips && !hips.SceneObject.IsDestroyed) return hips.Position;
        return memory.Enemy.Transform.Position + new Vector3(0f, 1f, 0f);
    }

    private void StartFlash(EnemyMemory memory)
    {
        var frames = Config.FlashFrames;
        if (frames <= 0) return;
        for (var i = 0; i < _flashes.Count; i++)
            if (_flashes[i].Memory == memory)
            {
                _flashes[i] = _flashes[i] with { EndFrame = Time.FrameCount + frames };
                return;
            }

        var renderers = memory.Renderers;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive()) continue;
            memory.Saved[i] = r.SharedMaterial;
            r.SharedMaterial = FlashMaterial;
        }

        _flashes.Add(new Flash(memory, Time.FrameCount + frames));
    }

    private void EndFlash(int index)
    {
        var memory = _flashes[index].Memory;
        _flashes.RemoveAt(index);
        var renderers = memory.Renderers;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            // A body that took another look meanwhile (the dead colours) keeps it.
            if (r.IsAlive() && r.SharedMaterial == FlashMaterial) r.SharedMaterial = memory.Saved[i];
            memory.Saved[i] = null;
        }
    }

    private readonly record struct Flash(EnemyMemory Memory, int EndFrame);

    private readonly Dictionary<Entity, EnemyMemory> _memories = [];

    /// <summary>One enemy as this system holds it; forgotten with its subscriptions (its flash and squash play on).</summary>
    private sealed class EnemyMemory : IDisposable
    {
        private readonly Entity _entity;

        public EnemyMemory(ESKillFeedback system, Entity entity, CEnemy enemy, CEnemyHealth health, CGravitatable body, CRagdoll? ragdoll)
        {
            System = system;
            _entity = entity;
            Enemy = enemy;
            Health = health;
            Ragdoll = ragdoll;
            var list = new List<MeshRenderer>();
            foreach (var o in body.OutlinedRenderersGOs)
                if (o.IsAlive() && o.GetScript<MeshRenderer>() is { } r) list.Add(r);
            Renderers = [.. list];
            Saved = new Material?[Renderers.Length];
        }

        public ESKillFeedback System { get; }

        public bool IsOn => System.IsBound(_entity);

        public bool KillNoted { get; set; }

        public CEnemy Enemy { get; }

        public CEnemyHealth Health { get; }

        public CRagdoll? Ragdoll { get; }

        public MeshRenderer[] Renderers { get; }

        public Material?[] Saved { get; }

        public int HitFrame { get; set; } = -1;

        public Vector3? HitPoint { get; set; }

        public int KillFrame { get; set; } = -1;

        public bool Thrown { get; set; }

        public Vector3 KillPosition { get; set; }

        public float SquashStart { get; set; }

        public void Dispose() => System._memories.Remove(_entity);
    }
}
