using Engine;
using Kestrow.Utilities;

namespace Kestrow.Templates;

/// <summary>
/// Pooled effects. The explosion: a flash of light, an alpha-blended fireball (added light
/// washes out over a bright floor), smoke rising after it, additive sparks, a camera shake and
/// the explosion's bang. The hit: a puff of dust, a few sparks and a thud. Both play on every
/// spawn (particles play on enable) and return to the pool by themselves.
/// </summary>
public static class EffectTemplates
{
    public const string ExplosionKey = "ExplosionFx";
    public const string HitKey = "HitFx";

    /// <summary>Seconds an explosion stays out before it returns to the pool (its smoke has gone by then).</summary>
    public const float ExplosionLife = 3f;

    public const float HitLife = 1f;

    private static readonly Lazy<Texture2D> Soft = new(() => Texture2D.SoftCircle(64));

    public static ObjectTemplate Explosion() => new(ExplosionKey, BuildExplosion);

    public static ObjectTemplate Hit() => new(HitKey, BuildHit);

    public static void BuildExplosion(SceneObject root)
    {
        AddExplosionBursts(root, playOnEnable: true);
        var shake = AddExplosionShake(root);
        var kick = root.AddScript<EffectKick>();
        kick.Shake = shake;
        kick.Audio = root.AddScript<AudioSource>();
        kick.Sound = EffectKick.SharedClip("explosion", SoundSynth.Explosion);
        kick.SoundType = Kestrow.Configs.SoundTypes.BarrelExplosion;
        root.AddScript<DespawnInTime>().DespawnTime = ExplosionLife;
    }

    /// <summary>
    /// The explosion's particles under <paramref name="root"/>, in the order they show: flash,
    /// fireball, smoke, sparks. With <paramref name="playOnEnable"/> off they wait for whoever
    /// holds them to play them (the sandbox reuses one blast).
    /// </summary>
    internal static ParticleSystem[] AddExplosionBursts(SceneObject root, bool playOnEnable)
    {
        var soft = Soft.Value;
        var flash = Burst(root, "Flash", new Material("Engine/ParticleAdditive") { MainTexture = soft }, 1, s =>
        {
            s.StartLifetime = 0.18f;
            s.StartSpeed = 0f;
            s.StartSize = 9f;
            s.Shape = ParticleShape.Point;
            s.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0.92f, 0.7f, 0.95f), new Color(1f, 0.6f, 0.2f, 0f));
        }, playOnEnable);
        var fire = Burst(root, "Fire", new Material("Engine/Particle") { MainTexture = soft }, 70, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.4f, 0.9f);
            s.StartSpeed = ParticleRange.Between(2.5f, 7f);
            s.StartSize = ParticleRange.Between(1.1f, 2.3f);
            s.GravityModifier = -0.15f;
            s.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 0.88f, 0.4f)), (0.25f, new Color(1f, 0.52f, 0.12f)), (0.7f, new Color(0.85f, 0.22f, 0.05f, 0.8f)), (1f, new Color(0.35f, 0.1f, 0.05f, 0f)));
            s.SizeOverLifetime = ParticleCurve.Linear(0.7f, 1.5f);
            s.ShapeRadius = 0.6f;
        }, playOnEnable);
        var smoke = Burst(root, "Smoke", new Material("Engine/Particle") { MainTexture = soft }, 36, s =>
        {
            s.StartDelay = 0.25f;
            s.StartLifetime = ParticleRange.Between(1.2f, 2.3f);
            s.StartSpeed = ParticleRange.Between(1f, 3.2f);
            s.StartSize = ParticleRange.Between(1.2f, 2.4f);
            s.GravityModifier = -0.08f;
            s.ColorOverLifetime = new ColorGradient((0f, new Color(0.45f, 0.42f, 0.4f, 0f)), (0.2f, new Color(0.45f, 0.42f, 0.4f, 0.65f)), (1f, new Color(0.8f, 0.8f, 0.8f, 0f)));
            s.SizeOverLifetime = ParticleCurve.Linear(0.7f, 2.2f);
            s.ShapeRadius = 1f;
        }, playOnEnable);
        var sparks = Burst(root, "Sparks", new Material("Engine/ParticleAdditive") { MainTexture = soft }, 60, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.5f, 1.1f);
            s.StartSpeed = ParticleRange.Between(8f, 16f);
            s.StartSize = ParticleRange.Between(0.12f, 0.25f);
            s.GravityModifier = 1f;
            s.StartColor = new Color(1f, 0.85f, 0.4f);
            s.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f, 0f));
            s.ShapeRadius = 0.3f;
        }, playOnEnable);
        return [flash, fire, smoke, sparks];
    }

    /// <summary>The explosion's camera shake, on <paramref name="root"/>.</summary>
    internal static ImpulseSource AddExplosionShake(SceneObject root)
    {
        var shake = root.AddScript<ImpulseSource>();
        shake.Amplitude = 0.35f;
        shake.Frequency = 14f;
        shake.DecayTime = 0.7f;
        return shake;
    }

    public static void BuildHit(SceneObject root)
    {
        var soft = Soft.Value;
        Burst(root, "Dust", new Material("Engine/Particle") { MainTexture = soft }, 14, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.3f, 0.6f);
            s.StartSpeed = ParticleRange.Between(0.8f, 2.2f);
            s.StartSize = ParticleRange.Between(0.25f, 0.5f);
            s.ColorOverLifetime = ColorGradient.Between(new Color(0.95f, 0.92f, 0.85f, 0.8f), new Color(0.9f, 0.88f, 0.82f, 0f));
            s.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.6f);
            s.ShapeRadius = 0.15f;
        });
        Burst(root, "Stars", new Material("Engine/ParticleAdditive") { MainTexture = soft }, 10, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.2f, 0.45f);
            s.StartSpeed = ParticleRange.Between(3f, 6f);
            s.StartSize = ParticleRange.Between(0.08f, 0.16f);
            s.GravityModifier = 0.6f;
            s.StartColor = new Color(1f, 0.95f, 0.6f);
            s.ShapeRadius = 0.05f;
        });
        var kick = root.AddScript<EffectKick>();
        kick.Audio = root.AddScript<AudioSource>();
        kick.Sound = EffectKick.SharedClip("thud", SoundSynth.Thud);
        kick.Volume = 0.8f;
        kick.SoundType = Kestrow.Configs.SoundTypes.Hit;
        root.AddScript<DespawnInTime>().DespawnTime = HitLife;
    }

    private static ParticleSystem Burst(SceneObject parent, string name, Material material, int count, Action<ParticleSystem> configure, bool playOnEnable = true)
    {
        var o = new SceneObject(name, parent.Transform);
        var s = o.AddScript<ParticleSystem>();
        s.PlayOnAwake = playOnEnable;
        s.Looping = false;
        s.Duration = 0.2f;
        s.EmissionRate = 0f;
        s.Shape = ParticleShape.Sphere;
        s.MaxParticles = count;
        s.Material = material;
        s.Bursts.Add(new ParticleBurst(0f, count));
        configure(s);
        return s;
    }
}
