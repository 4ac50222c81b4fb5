namespace Engine.Physics;

/// <summary>The collider pairs currently in contact (or overlapping), keyed by their shapes.</summary>
internal sealed class ColliderPairs
{
    private readonly List<ShapePair> _scratch = [];

    public Dictionary<ShapePair, (Collider A, Collider B)> Active { get; } = [];

    public int Count => Active.Count;

    public void Reserve(int pairs)
    {
        Active.EnsureCapacity(pairs);
        _scratch.EnsureCapacity(pairs);
    }

    /// <summary>
    /// Forgets the pairs of <paramref name="c"/> (only those whose layers now ignore each other,
    /// with <paramref name="onlyIgnoredBy"/>); with <paramref name="events"/> an <paramref name="exit"/>
    /// event is queued for each, otherwise they end silently.
    /// </summary>
    public void Drop(Collider c, PhysicsEventKind exit, List<PhysicsEvent>? events, List<ShapePair>? removedKeys, LayerCollisionMatrix? onlyIgnoredBy)
    {
        if (Active.Count == 0) return;
        _scratch.Clear();
        foreach (var (key, pair) in Active)
        {
            if (pair.A != c && pair.B != c) continue;
            if (onlyIgnoredBy != null && !onlyIgnoredBy.IsIgnored(pair.A.Layer, pair.B.Layer)) continue;
            _scratch.Add(key);
            events?.Add(new PhysicsEvent { Kind = exit, A = pair.A, B = pair.B });
        }

        foreach (var key in _scratch)
        {
            Active.Remove(key);
            removedKeys?.Add(key);
        }
    }
}
