using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.Pooling;

/// <summary>
/// Reuses instances of object templates. A despawned instance is deactivated (its disable hooks
/// run) and kept under the pool's own object; spawning it again places it and reactivates it,
/// so its enable hooks run again. Instances destroyed by someone else are forgotten, never reused.
/// </summary>
public sealed class SpawnPool : SceneScript
{
    private readonly Dictionary<ObjectTemplate, Stack<SceneObject>> _free = [];
    private readonly Dictionary<SceneObject, ObjectTemplate> _owner = [];
    private readonly HashSet<SceneObject> _spawned = [];

    /// <summary>Instances currently out in the world.</summary>
    public int SpawnedCount
    {
        get
        {
            _spawned.RemoveWhere(static o => o.IsDestroyed);
            return _spawned.Count;
        }
    }

    /// <summary>Every instance this pool has made that still exists, out in the world or waiting (a leak shows as growth).</summary>
    public int PooledCount => _owner.Count;

    /// <summary>Instances of <paramref name="template"/> waiting in the pool.</summary>
    public int FreeCount(ObjectTemplate template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    public bool IsSpawned(SceneObject instance) => _spawned.Contains(instance) && !instance.IsDestroyed;

    /// <summary>Spawns at the template's own pose (the origin) at the scene root.</summary>
    public Transform Spawn(ObjectTemplate template) => Spawn(template, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Spawns under <paramref name="parent"/> at the parent's pose.</summary>
    public Transform Spawn(ObjectTemplate template, Transform? parent) =>
        Spawn(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    public Transform Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation) => Spawn(template, position, rotation, null);

    /// <summary>Spawns at a world pose, optionally under a parent.</summary>
    public Transform Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var instance = TakeFree(template);
        if (instance == null)
        {
            instance = template.Instantiate(position, rotation, parent);
            _owner[instance] = template;
        }
        else
        {
            instance.Transform.SetParent(parent, keepWorldPose: false);
            instance.Transform.SetPositionAndRotation(position, rotation);
            instance.SetActive(true);
        }

        _spawned.Add(instance);
        return instance.Transform;
    }

    /// <summary>Makes the pool hold at least <paramref name="count"/> waiting instances of <paramref name="template"/>, creating them now.</summary>
    public void Prewarm(ObjectTemplate template, int count)
    {
        // All out before any goes back (spawning takes the waiting ones first and builds the
        // rest): spawning and returning one at a time would reuse the first.
        if (count <= FreeCount(template)) return;
        var made = new Transform[count];
        for (var i = 0; i < made.Length; i++) made[i] = Spawn(template, Transform.Position, Quaternion.Identity, Transform);
        foreach (var instance in made) Despawn(instance);
    }

    /// <summary>Returns an instance to the pool. Objects the pool did not spawn are reported and left alone.</summary>
    public void Despawn(Transform instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var o = instance.SceneObject;
        if (o.IsDestroyed) return;
        if (!_owner.TryGetValue(o, out var template))
        {
            Log.Warning($"'{o.Name}' was not spawned by the pool '{Name}' and is left as it is.", o);
            return;
        }

        if (!_spawned.Remove(o)) return; // already in the pool
        o.SetActive(false);
        instance.SetParent(Transform, keepWorldPose: false);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }

    private SceneObject? TakeFree(ObjectTemplate template)
    {
        if (!_free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.IsDestroyed) return o;
            _owner.Remove(o);
        }

        return null;
    }

    protected override void OnDestroyed()
    {
        // Pooled instances are children and go with the pool; forget the rest.
        _free.Clear();
        _owner.Clear();
        _spawned.Clear();
    }
}
