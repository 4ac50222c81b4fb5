namespace Engine.Core;

/// <summary>
/// The scripts that receive one per-frame hook, in the order they joined. Removal leaves a
/// hole, so scripts may enable, disable and destroy each other while the list is walked.
/// Holes are compacted after a walk, or outside one once they are half the list: one
/// compaction pays for the removals that made it due, so removing N scripts costs O(N)
/// however they are removed (a level unload destroys thousands in one go).
/// </summary>
internal sealed class ScriptList
{
    private SceneScript?[] _items = new SceneScript?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly Func<SceneScript, int> _getSlot;
    private readonly Action<SceneScript, int> _setSlot;

    public ScriptList(Func<SceneScript, int> getSlot, Action<SceneScript, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(SceneScript s)
    {
        if (_getSlot(s) >= 0) return;
        if (_count == _items.Length)
        {
            if (_walking == 0 && _holes > 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = s;
        _setSlot(s, _count);
        _count++;
    }

    public void Remove(SceneScript s)
    {
        var slot = _getSlot(s);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(s, -1);
        _holes++;
        if (_walking == 0 && _holes * 2 > _count) Compact();
    }

    /// <summary>Calls the hook on every script present when the walk starts and still present when reached.</summary>
    public void Walk(ScriptHook hook)
    {
        _walking++;
        var n = _count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var s = _items[i];
                if (s != null) s.Invoke(hook);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var s = _items[r];
            if (s == null) continue;
            if (w != r)
            {
                _items[w] = s;
                _setSlot(s, w);
            }

            w++;
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
