using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A CPU-simulated particle effect drawn as camera-facing quads in one batch. It emits for
/// <see cref="Duration"/> seconds (again and again when <see cref="Looping"/>), at
/// <see cref="EmissionRate"/> per second plus <see cref="Bursts"/>. Particle storage
/// (<see cref="MaxParticles"/>) is made when the cap is set or the system is created, whichever
/// comes first, so playing costs no allocation; <see cref="Play"/> always restarts from a clean
/// state, which is what pooled effects need.
/// </summary>
public sealed class ParticleSystem : SceneScript, IParticleSpawner
{
    private Particle[] _particles = [];
    private int _maxParticles = 1000;
    private int _count;
    private bool _playing;
    private bool _emitting;
    private ParticleSchedule _schedule;
    private GameRandom? _random;

    internal static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// The gravity that <see cref="GravityModifier"/> scales, for the current run (each run
    /// starts from (0, −9.81, 0); outside a run it reads as that and cannot be set).
    /// </summary>
    public static Vector3 Gravity
    {
        get => RunSettings.Current?.ParticleGravity ?? DefaultGravity;
        set => EngineRuntime.Current.GetService<RunSettings>().ParticleGravity = value;
    }

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is random between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlternative { get; set; }

    public float GravityModifier { get; set; }
    /// <summary>The most particles alive at once; storage for them is made with the system, so set it while building.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            // Made where the cap is set (while a template builds): a pooled instance made
            // before play may first come on in play, and must find its storage there.
            EnsureStorage();
        }
    }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>The material the quads draw with; the engine's soft round particle when null.</summary>
    public Material? Material { get; set; }

    /// <summary>Playing: between <see cref="Play"/> and a stop, or the end of a non-looping run once every particle has died.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsAlive => _count > 0 || _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _schedule.Time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) from nothing: no particles, time 0, every burst armed.</summary>
    public void Play(bool withChildren = true)
    {
        EnsureStorage();
        _count = 0;
        _schedule.Restart(StartDelay);
        _playing = true;
        _emitting = true;
        if (withChildren) ForEachChild(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _emitting = false;
        _playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForEachChild(static p => p.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
            else ForEachChild(static p => p.Stop(false));
        }
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForEachChild(static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the frame does this; tests and previews may call it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting && !_schedule.Advance(dt, Duration, Looping, EmissionRate, Bursts, this))
        {
            _emitting = false;
            if (_count == 0) _playing = false;
        }
        else if (_playing && !Looping && _count == 0) _playing = false;
    }

    protected override void OnCreated()
    {
        _random = new GameRandom((int)SceneObject.Runtime.Random.NextUInt());
        // Templates build before they create: the cap is known here, and a pooled instance
        // made while its level loads never allocates in play.
        EnsureStorage();
    }

    protected override void OnEnabled()
    {
        SceneObject.Runtime.GetService<RenderService>().Particles.Add(this);
        if (PlayOnAwake) Play(false);
    }

    protected override void OnDisabled()
    {
        SceneObject.Runtime.GetService<RenderService>().Particles.Remove(this);
        Stop(false, ParticleStopBehavior.StopEmittingAndClear);
    }

    protected override void OnUpdate() => Simulate(UseUnscaledTime ? Engine.Core.Time.UnscaledDeltaTime : Engine.Core.Time.DeltaTime);

    void IParticleSpawner.Spawn() => Spawn();

    void IParticleSpawner.CycleStarted()
    {
        // Bursts are times in the cycle: the schedule fires them again in the new one.
    }

    private void Age(float dt)
    {
        var gravity = SceneObject.Runtime.GetService<RunSettings>().ParticleGravity * (GravityModifier * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        var r = _random ??= new GameRandom(1);
        Vector3 position;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = r.OnUnitSphere();
                position = direction * (ShapeRadius * MathF.Cbrt(r.Value));
                break;
            case ParticleShape.Cone:
                {
                    var angle = r.Value * MathF.Tau;
                    var radius = ShapeRadius * MathF.Sqrt(r.Value);
                    var (s, c) = MathF.SinCos(angle);
                    position = new Vector3(c * radius, s * radius, 0f);
                    var spread = MathF.Tan(MathUtil.Clamp01(ConeAngle / 89.9f) * 89.9f * MathUtil.Deg2Rad);
                    var outward = ShapeRadius > 0 ? radius / ShapeRadius : r.Value;
                    direction = Vector3.Normalize(new Vector3(c * spread * outward, s * spread * outward, -1f));
                    break;
                }

            default:
                position = Vector3.Zero;
                direction = r.OnUnitSphere();
                break;
        }

        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            position = t.TransformPoint(position);
            direction = t.TransformDirection(direction);
        }

        var startColor = StartColorAlternative is { } alt ? Color.LerpUnclamped(StartColor, alt, r.Value) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Evaluate(r.Value),
            StartColor = startColor,
            StartSize = StartSize.Evaluate(r.Value),
            Lifetime = MathF.Max(StartLifetime.Evaluate(r.Value), 1e-4f),
            Age = 0f,
        };
    }

    /// <summary>Colour and size of a particle now, with the over-lifetime modules applied.</summary>
    public void Evaluate(in Particle p, out Color color, out float size)
    {
        var t = p.NormalizedAge;
        color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(t) : p.StartColor;
        size = SizeOverLifetime != null ? p.StartSize * SizeOverLifetime.Evaluate(t) : p.StartSize;
    }

    private void EnsureStorage()
    {
        var max = Math.Max(_maxParticles, 1);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        _particles.AsSpan(0, _count).CopyTo(next);
        _particles = next;
    }

    private void ForEachChild(Action<ParticleSystem> action) => Walk(Transform, action);

    private static void Walk(Transform t, Action<ParticleSystem> action)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var scripts = child.SceneObject.Scripts;
            for (var s = 0; s < scripts.Count; s++)
                if (scripts[s] is ParticleSystem p) action(p);
            Walk(child, action);
        }
    }
}
