using System.Numerics;
using Kestrow.Templates;

namespace Kestrow.Sandbox;

/// <summary>
/// A blast: the game's explosion particles and camera shake, the explosion sound, a push on
/// every body within <see cref="Radius"/> (falling off with distance) and every humanoid in
/// reach knocked limp. One effect object is reused for every blast.
/// </summary>
public sealed class ExplosionEffect : SceneScript
{
    private readonly List<Collider> _colliders = [];
    private readonly HashSet<RigidBody> _pushed = [];
    private ParticleSystem[] _bursts = [];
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
        effect._bursts = EffectTemplates.AddExplosionBursts(obj, playOnEnable: false);
        effect._shake = EffectTemplates.AddExplosionShake(obj);
        return effect;
    }

    /// <summary>Sets off a blast at <paramref name="center"/>.</summary>
    public void Detonate(Vector3 center)
    {
        Count++;
        Transform.Position = center;
        foreach (var burst in _bursts) burst.Play();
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
}
