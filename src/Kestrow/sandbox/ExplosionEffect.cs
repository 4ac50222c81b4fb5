using System.Numerics;
using Engine;

namespace Kestrow.Sandbox;

/// <summary>
/// A blast: a fireball and smoke of particles, a camera shake, the explosion sound, a push on
/// every body within <see cref="Radius"/> (falling off with distance) and every humanoid in
/// reach knocked limp. One effect object is reused for every blast.
/// </summary>
public sealed class ExplosionEffect : SceneScript
{
    private readonly List<Collider> _colliders = [];
    private readonly HashSet<RigidBody> _pushed = [];
    private ParticleSystem _fire = null!;
    private ParticleSystem _smoke = null!;
    private ParticleSystem _sparks = null!;
    private ImpulseSource _shake = null!;
    private SandboxSounds? _sounds;

    public float Radius { get; set; } = 7f;

    /// <summary>Impulse in N·s given at the centre; nothing at the radius.</summary>
    public float Force { get; set; } = 140f;

    /// <summary>How many blasts went off (the sandbox's label shows it).</summary>
    public int Count { get; private set; }

    public static ExplosionEffect Create(SandboxSounds? sounds)
    {
        var obj = new SceneObject("Explosion");
        var effect = obj.AddScript<ExplosionEffect>();
        effect._sounds = sounds;
        var soft = Texture2D.SoftCircle(64);
        // The fireball is alpha-blended: added light would wash out to white over the bright floor.
        effect._fire = AddBurst(obj, "Fire", new Material("Engine/Particle") { MainTexture = soft }, 80, system =>
        {
            system.StartLifetime = ParticleRange.Between(0.4f, 0.9f);
            system.StartSpeed = ParticleRange.Between(2.5f, 7f);
            system.StartSize = ParticleRange.Between(1.2f, 2.4f);
            system.GravityModifier = -0.15f;
            system.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 0.86f, 0.35f)), (0.25f, new Color(1f, 0.5f, 0.1f)), (0.7f, new Color(0.85f, 0.22f, 0.05f, 0.8f)), (1f, new Color(0.4f, 0.12f, 0.05f, 0f)));
            system.SizeOverLifetime = ParticleCurve.Linear(0.7f, 1.5f);
            system.ShapeRadius = 0.6f;
        });
        effect._smoke = AddBurst(obj, "Smoke", new Material("Engine/Particle") { MainTexture = soft }, 40, system =>
        {
            // The smoke rises from behind the fireball as it fades, rather than covering it.
            system.StartDelay = 0.25f;
            system.StartLifetime = ParticleRange.Between(1.2f, 2.4f);
            system.StartSpeed = ParticleRange.Between(1f, 3.5f);
            system.StartSize = ParticleRange.Between(1.2f, 2.4f);
            system.GravityModifier = -0.08f;
            system.ColorOverLifetime = new ColorGradient((0f, new Color(0.5f, 0.47f, 0.45f, 0f)), (0.2f, new Color(0.5f, 0.47f, 0.45f, 0.6f)), (1f, new Color(0.85f, 0.85f, 0.85f, 0f)));
            system.SizeOverLifetime = ParticleCurve.Linear(0.7f, 2.2f);
            system.ShapeRadius = 1f;
        });
        effect._sparks = AddBurst(obj, "Sparks", new Material("Engine/ParticleAdditive") { MainTexture = soft }, 60, system =>
        {
            system.StartLifetime = ParticleRange.Between(0.5f, 1.1f);
            system.StartSpeed = ParticleRange.Between(8f, 16f);
            system.StartSize = ParticleRange.Between(0.12f, 0.25f);
            system.GravityModifier = 1f;
            system.StartColor = new Color(1f, 0.85f, 0.4f);
            system.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f, 0f));
            system.ShapeRadius = 0.3f;
        });
        effect._shake = obj.AddScript<ImpulseSource>();
        effect._shake.Amplitude = 0.35f;
        effect._shake.Frequency = 14f;
        effect._shake.DecayTime = 0.7f;
        return effect;
    }

    /// <summary>Sets off a blast at <paramref name="center"/>.</summary>
    public void Detonate(Vector3 center)
    {
        Count++;
        Transform.Position = center;
        _fire.Play();
        _smoke.Play();
        _sparks.Play();
        _shake.GenerateImpulse(1f);
        _sounds?.Explosion();

        _colliders.Clear();
        _pushed.Clear();
        Physics.OverlapSphere(center, Radius, LayerMask.Everything, _colliders);
        foreach (var collider in _colliders)
        {
            if (Walker.Of(collider) is { IsRagdoll: false } walker) walker.Knock(Vector3.Zero, center);
        }

        foreach (var collider in _colliders)
        {
            var body = collider.AttachedRigidBody;
            if (body == null || body.IsKinematic || !_pushed.Add(body)) continue;
            body.AddExplosionForce(Force * MathF.Min(1f, body.Mass / 8f), center, Radius, 1.5f, ForceMode.Impulse);
            body.SceneObject.GetScript<Prop>()?.Launch();
        }
    }

    private static ParticleSystem AddBurst(SceneObject parent, string name, Material material, int count, Action<ParticleSystem> configure)
    {
        var obj = new SceneObject(name, parent.Transform);
        var system = obj.AddScript<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 0.2f;
        system.EmissionRate = 0f;
        system.Shape = ParticleShape.Sphere;
        system.MaxParticles = count;
        system.Material = material;
        system.Bursts.Add(new ParticleBurst(0f, count));
        configure(system);
        return system;
    }
}
