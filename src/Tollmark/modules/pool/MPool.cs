using System.Numerics;
using Tollmark.Core.ManagersCore;

namespace Tollmark.Modules.Pool;

/// <summary>
/// The game's one access point to the spawn pool: spawns reuse instances of templates instead
/// of building new ones, despawns park them inactive under the pool's own object. At start-up
/// the effects listed in <see cref="FxsToPrePlay"/> are spawned once far away and returned a
/// frame later, so their first real use costs no building; the manager registers after that.
/// Without a pool it reports the missing reference and never registers.
/// </summary>
public sealed class MPool : Manager<MPool>
{
    /// <summary>Where the effects are played before anyone sees them.</summary>
    public static readonly Vector3 PrePlayPosition = new(1000f, 1000f, 1000f);

    private readonly List<ObjectTemplate> _fxsToPrePlay = [];
    private SpawnPool? _pool;

    /// <summary>The spawn pool everything goes through (authored).</summary>
    public SpawnPool? Pool
    {
        get => _pool;
        set => _pool = value;
    }

    /// <summary>Effect templates spawned and returned once at start-up (authored; empty by default).</summary>
    public List<ObjectTemplate> FxsToPrePlay => _fxsToPrePlay;

    /// <summary>Spawns at the template's own pose at the scene root.</summary>
    public Transform Spawn(ObjectTemplate template) => RequirePool().Spawn(template);

    /// <summary>Spawns under <paramref name="parent"/>, at the parent's pose.</summary>
    public Transform Spawn(ObjectTemplate template, Transform parent) => RequirePool().Spawn(template, parent);

    public Transform Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        RequirePool().Spawn(template, position, rotation);

    public Transform Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform parent) =>
        RequirePool().Spawn(template, position, rotation, parent);

    /// <summary>
    /// Spawns under <paramref name="parent"/> with the given local pose, whatever the template's
    /// own pose. The instance is placed before it is activated, so its enable hooks already see
    /// where it is; the local values are then set exactly.
    /// </summary>
    public Transform Spawn(ObjectTemplate template, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var instance = RequirePool().Spawn(template, parent.TransformPoint(localPosition), parent.Rotation * localRotation, parent);
        instance.SetLocalPositionAndRotation(localPosition, localRotation);
        return instance;
    }

    /// <summary>Returns a spawned object to the pool.</summary>
    public void Despawn(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Despawn(target.Transform);
    }

    /// <summary>Returns the object a script is on to the pool.</summary>
    public void Despawn(SceneScript target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Despawn(target.Transform);
    }

    /// <summary>
    /// Returns an instance to the pool: it is deactivated and becomes a child of the pool's
    /// object, whatever parent it had. An object the pool did not spawn is reported and left
    /// where it is; one already returned, or destroyed, is ignored.
    /// </summary>
    public void Despawn(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        RequirePool().Despawn(target);
    }

    protected override async Task ManagerInitialization()
    {
        if (!_pool.IsAlive())
        {
            LogError("The spawn pool is not assigned!");
            LogError("Initialization failed!");
            AbortRegistration();
            return;
        }

        var pool = _pool;
        await Frames.NextFrame();
        var played = new List<Transform>(_fxsToPrePlay.Count);
        for (var i = 0; i < _fxsToPrePlay.Count; i++)
        {
            var fx = _fxsToPrePlay[i];
            if (fx == null)
            {
                LogWarning($"Effect {i} to pre-play is not assigned; skipped.");
                continue;
            }

            played.Add(pool.Spawn(fx, PrePlayPosition, Quaternion.Identity));
        }

        await Frames.NextFrame();
        // Returned even if the manager was disabled meanwhile: nothing is left out at the pre-play place.
        foreach (var instance in played)
            if (pool.IsAlive()) pool.Despawn(instance);
    }

    private SpawnPool RequirePool() =>
        _pool.IsAlive() ? _pool! : throw new InvalidOperationException($"{Name}: the spawn pool is not assigned (or was destroyed).");
}
