using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Templates;

/// <summary>
/// Pooled effects. The explosion, the biggest moment on screen: a white flash with a wide glare,
/// a shockwave ring spreading on the ground to the blast's reach, an alpha-blended fireball
/// (added light washes out over a bright floor), chunks thrown up and falling back, smoke that
/// lingers, additive sparks, a camera shake and the explosion's bang. Bodies a blast throws trail
/// embers and smoke for a moment (<see cref="BlastTrail"/>). The hit: a puff of dust, a few sparks and a thud. Both play on every
/// spawn (particles play on enable) and return to the pool by themselves.
/// </summary>
public static class EffectTemplates
{
    public const string ExplosionKey = "ExplosionFx";
    public const string HitKey = "HitFx";

    /// <summary>Seconds an explosion stays out before it returns to the pool (its smoke has gone by then).</summary>
    public const float ExplosionLife = 4.2f;

    /// <summary>
    /// Longer than the slowest dust, which lasts at most 0.6 s, so nothing is cut off in view.
    /// </summary>
    public const float HitLife = 1f;

    public const string BlastTrailKey = "BlastTrailFx";

    /// <summary>Seconds a body thrown by a blast trails smoke and embers.</summary>
    public const float BlastTrailEmitting = 0.6f;

    /// <summary>Seconds a blast trail stays out (its last puffs have faded by then).</summary>
    public const float BlastTrailLife = 1.2f;

    /// <summary>
    /// Made on the first build and then shared by both effects; only the texture is shared, as each
    /// build makes new materials.
    /// </summary>
    private static readonly Lazy<Texture2D> Soft = new(() => Texture2D.SoftCircle(64));

    // A small solid block with a one-texel soft edge: debris reads as chunks, not puffs.
    private static readonly Lazy<Texture2D> Chunk = new(() =>
    {
        var t = new Texture2D(8, 8, "Chunk");
        t.Fill(static (x, y) => new Color(1f, 1f, 1f, x is 0 or 7 || y is 0 or 7 ? 0.5f : 1f));
        return t;
    });

    private static readonly Lazy<Mesh> UnitSquare = new(() => Mesh.Plane(Vector2.One));

    public static ObjectTemplate Explosion() => new(ExplosionKey, BuildExplosion);

    public static ObjectTemplate Hit() => new(HitKey, BuildHit);

    public static ObjectTemplate BlastTrail() => new(BlastTrailKey, BuildBlastTrail);

    /// <summary>
    /// The trail behind a body a blast throws: embers turning to smoke, left in the world behind
    /// the body it follows (<see cref="FollowTarget"/>) for <see cref="BlastTrailEmitting"/>.
    /// </summary>
    public static void BuildBlastTrail(SceneObject root)
    {
        var soft = Soft.Value;
        var trail = root.AddScript<ParticleSystem>();
        trail.PlayOnAwake = true;
        trail.Looping = false;
        trail.Duration = BlastTrailEmitting;
        trail.EmissionRate = 70f;
        trail.MaxParticles = 48;
        trail.Shape = ParticleShape.Sphere;
        trail.ShapeRadius = 0.15f;
        trail.StartLifetime = ParticleRange.Between(0.3f, 0.5f);
        trail.StartSpeed = ParticleRange.Between(0f, 0.4f);
        trail.StartSize = ParticleRange.Between(0.55f, 0.8f);
        trail.Material = new Material("Engine/Particle") { MainTexture = soft };
        trail.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 0.75f, 0.3f, 0.9f)), (0.3f, new Color(0.85f, 0.35f, 0.1f, 0.7f)), (1f, new Color(0.4f, 0.38f, 0.36f, 0f)));
        trail.SizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);
        root.AddScript<FollowTarget>();
        root.AddScript<DespawnInTime>().DespawnTime = BlastTrailLife;
    }

    public static void BuildExplosion(SceneObject root)
    {
        var bursts = AddExplosionBursts(root, playOnEnable: true);
        AddBlastRing(root);
        var shake = AddExplosionShake(root);
        var kick = root.AddScript<EffectKick>();
        kick.Shake = shake;
        // The white-hot flash and its glare, which reduced motion leaves out.
        kick.Flashes = [bursts[0], bursts[1]];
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
        // The flash: a white-hot core and a wider glare, both gone within a few frames.
        var flash = Burst(root, "Flash", new Material(EffectShaders.FlashShader()) { MainTexture = soft, RenderQueue = 3100 }, 1, s =>
        {
            s.StartLifetime = 0.16f;
            s.StartSpeed = 0f;
            s.StartSize = 11f;
            s.Shape = ParticleShape.Point;
            s.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0.97f, 0.88f, 1f), new Color(1f, 0.7f, 0.3f, 0f));
            s.SizeOverLifetime = ParticleCurve.Linear(0.8f, 1.25f);
        }, playOnEnable);
        var glare = Burst(root, "Glare", new Material(EffectShaders.FlashShader()) { MainTexture = soft, RenderQueue = 3100 }, 1, s =>
        {
            s.StartLifetime = 0.28f;
            s.StartSpeed = 0f;
            s.StartSize = 19f;
            s.Shape = ParticleShape.Point;
            s.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0.8f, 0.5f, 0.4f), new Color(1f, 0.45f, 0.1f, 0f));
        }, playOnEnable);
        // Both a metre up, in the heart of the fireball rather than at the barrel's foot.
        flash.Transform.LocalPosition = glare.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var fire = Burst(root, "Fire", new Material("Engine/Particle") { MainTexture = soft }, 90, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.45f, 1f);
            s.StartSpeed = ParticleRange.Between(3f, 8.5f);
            s.StartSize = ParticleRange.Between(1.8f, 3.4f);
            s.GravityModifier = -0.2f;
            s.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 0.92f, 0.55f)), (0.2f, new Color(1f, 0.56f, 0.14f)), (0.65f, new Color(0.85f, 0.24f, 0.05f, 0.85f)), (1f, new Color(0.3f, 0.1f, 0.05f, 0f)));
            s.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.6f);
            s.ShapeRadius = 1f;
        }, playOnEnable);
        // Smoke that rolls out after the fire and hangs over the spot for a few seconds.
        var smoke = Burst(root, "Smoke", new Material("Engine/Particle") { MainTexture = soft }, 40, s =>
        {
            s.StartDelay = 0.2f;
            s.StartLifetime = ParticleRange.Between(2.2f, 3.6f);
            s.StartSpeed = ParticleRange.Between(1.2f, 3.6f);
            s.StartSize = ParticleRange.Between(1.8f, 3.2f);
            s.GravityModifier = -0.05f;
            s.ColorOverLifetime = new ColorGradient((0f, new Color(0.3f, 0.28f, 0.27f, 0f)), (0.12f, new Color(0.32f, 0.3f, 0.29f, 0.75f)), (0.5f, new Color(0.5f, 0.49f, 0.48f, 0.5f)), (1f, new Color(0.75f, 0.75f, 0.75f, 0f)));
            s.SizeOverLifetime = ParticleCurve.Linear(0.7f, 2.4f);
            s.ShapeRadius = 1.4f;
        }, playOnEnable);
        // Chunks of the barrel thrown up and out, falling back under gravity.
        var debris = Burst(root, "Debris", new Material("Engine/Particle") { MainTexture = Chunk.Value }, 30, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.9f, 1.5f);
            s.StartSpeed = ParticleRange.Between(6f, 13f);
            s.StartSize = ParticleRange.Between(0.1f, 0.26f);
            s.GravityModifier = 1.6f;
            s.Shape = ParticleShape.Cone;
            s.ConeAngle = 60f;
            s.ShapeRadius = 0.4f;
            s.StartColor = new Color(0.22f, 0.16f, 0.13f);
            s.StartColorAlternative = new Color(0.62f, 0.14f, 0.1f);
            s.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.8f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        }, playOnEnable);
        debris.Transform.LocalRotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var sparks = Burst(root, "Sparks", new Material("Engine/ParticleAdditive") { MainTexture = soft }, 70, s =>
        {
            s.StartLifetime = ParticleRange.Between(0.5f, 1.2f);
            s.StartSpeed = ParticleRange.Between(9f, 18f);
            s.StartSize = ParticleRange.Between(0.14f, 0.3f);
            s.GravityModifier = 1f;
            s.StartColor = new Color(1f, 0.85f, 0.4f);
            s.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f, 0f));
            s.ShapeRadius = 0.3f;
        }, playOnEnable);
        return [flash, glare, fire, smoke, debris, sparks];
    }

    /// <summary>The shockwave on the ground under the blast, on a child of <paramref name="root"/>.</summary>
    internal static BlastRing AddBlastRing(SceneObject root)
    {
        var ringObject = new SceneObject("Shockwave", root.Transform);
        var material = new Material(EffectShaders.Ring()) { RenderQueue = 3000 };
        var renderer = MeshRenderer.Add(ringObject, UnitSquare.Value, material);
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        var ring = root.AddScript<BlastRing>();
        ring.Ring = renderer;
        ring.Radius = BarrelTemplate.ExplosionRadius;
        return ring;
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
        // Shake stays null here, so a hit makes a sound without moving the camera.
        var kick = root.AddScript<EffectKick>();
        kick.Audio = root.AddScript<AudioSource>();
        kick.Sound = EffectKick.SharedClip("thud", SoundSynth.Thud);
        // Scales only the effect's own clip; the sound manager is given the type alone.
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
