using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A particle effect drawn on a canvas (confetti, sparkles): particles are emitted around the
/// element's pivot (within <see cref="EmitterSize"/>), fly out in a cone, fall with
/// <see cref="Gravity"/>, and shrink and change colour over their life. Simulated on the CPU
/// once per frame on its own clock (unscaled by default, so it plays while the game is paused);
/// its random numbers are its own and never disturb the game's.
/// </summary>
public sealed class UiParticles : Graphic, IUiAnimated, IParticleSpawner
{
    private static Sprite? _dot;
    private Particle[] _particles = new Particle[64];
    private int _count;
    private ParticleSchedule _schedule;
    /// <summary>The particles' own stream of the run's random numbers (see <see cref="GameRandom.ForStream"/>).</summary>
    public const int RandomStream = 7331;

    private GameRandom? _random;

    public Sprite? Sprite { get; set; }

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst { get; set; } = 40;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds of emission after <see cref="Play"/> (emission repeats with <see cref="Loop"/>).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public Vector2 Lifetime { get; set; } = new(0.8f, 1.4f);

    /// <summary>Speed range, canvas units per second.</summary>
    public Vector2 Speed { get; set; } = new(400f, 900f);

    /// <summary>Size range at birth, canvas units.</summary>
    public Vector2 StartSize { get; set; } = new(16f, 32f);

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    /// <summary>Emission direction in degrees (90 is up) and the cone's full width.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 120f;

    public Vector2 Gravity { get; set; } = new(0f, -1200f);

    public Vector2 EmitterSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public TimeClock Clock { get; set; } = TimeClock.Unscaled;

    public int MaxParticles { get; set; } = 500;

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Where live particle <paramref name="index"/> is heading (for tests of the emission).</summary>
    internal Vector2 VelocityOf(int index) => _particles[index].Velocity;

    internal override UiTexture? MainTexture => (Sprite ?? (_dot ??= Sprite.Circle(32, "UI particle"))).Texture;

    /// <summary>Restarts: clears live particles, emits the burst and starts the emission time.</summary>
    public void Play(int? seed = null)
    {
        if (seed.HasValue) _random = new GameRandom(seed.Value);
        _count = 0;
        _schedule.Restart(0f);
        IsPlaying = true;
        for (var i = 0; i < Burst; i++) Emit();
        SetGeometryDirty();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        _count = 0;
        SetGeometryDirty();
    }

    void IUiAnimated.Advance(TimeState time)
    {
        if (!IsActiveAndEnabled || (_count == 0 && !IsPlaying)) return;
        var dt = time.Delta(Clock);
        if (dt <= 0f) return;
        // The same emission clock as the 3D particle system; the burst is emitted at the start of each cycle.
        if (IsPlaying && !_schedule.Advance(dt, Duration, Loop, EmissionRate, null, this)) IsPlaying = false;

        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }

        SetGeometryDirty();
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var half = p.Size * (1f + (EndSizeFactor - 1f) * t) * 0.5f;
            var c = Color.LerpUnclamped(StartColor, EndColor, t);
            mesh.Quad(p.Position - new Vector2(half), p.Position + new Vector2(half), new Vector2(0, 1), new Vector2(1, 0), c);
        }
    }

    public override bool HitTest(Vector2 local) => false;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SceneObject.Runtime.GetService<CanvasSystem>().AddAnimated(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        SceneObject.Runtime.TryGetService<CanvasSystem>()?.RemoveAnimated(this);
    }

    void IParticleSpawner.Spawn() => Emit();

    void IParticleSpawner.CycleStarted()
    {
        for (var i = 0; i < Burst; i++) Emit();
    }

    private void Emit()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var angle = (Direction + (Next() - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = Range(Speed);
        _particles[_count++] = new Particle
        {
            Position = new Vector2((Next() - 0.5f) * EmitterSize.X, (Next() - 0.5f) * EmitterSize.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.01f, Range(Lifetime)),
            Size = Range(StartSize),
        };
    }

    private float Next() => (_random ??= GameRandom.ForStream(EngineRuntime.Current.Options.Seed, RandomStream)).Value;

    private float Range(Vector2 r) => r.X + (r.Y - r.X) * Next();

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }
}
