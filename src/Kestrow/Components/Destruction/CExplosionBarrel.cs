using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>An explosive barrel: detonates on its first contact after a throw.</summary>
public sealed class CExplosionBarrel : EntityComponent<CExplosionBarrel>
{
    /// <summary>Kill radius in metres around the barrel.</summary>
    public float ExplosionRadius;

    /// <summary>Explosion effect spawned from the object pool; may be empty.</summary>
    public ObjectTemplate? ExplosionFxTemplate;

    /// <summary>Collider whose first contact after a throw detonates.</summary>
    public Collider? ActivationCollider;

    /// <summary>Debug aid: draw the kill radius (red, alpha 0.3) in the physics overlay.</summary>
    private bool _drawRange;

    public bool DrawRange
    {
        get => _drawRange;
        set => _drawRange = value;
    }

    /// <summary>Authoring reset: the object's own collider where none is set.</summary>
    public void ResetReferences() => ActivationCollider ??= SceneObject.GetScript<Collider>();
}
