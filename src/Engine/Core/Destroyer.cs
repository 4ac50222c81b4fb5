namespace Engine.Core;

/// <summary>
/// Deferred destruction. A destroyed object or script stops updating at once; its disable and
/// destroy hooks run when the queue is flushed at the end of the frame, children first.
/// </summary>
internal sealed class Destroyer
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneScript> _scripts = [];
    private readonly List<SceneScript> _scratch = [];
    private readonly List<Transform> _parents = [];
    private readonly List<Scene> _scenes = [];
    private bool _flushing;

    public void Queue(SceneObject obj)
    {
        if (obj.DestroyQueued) return;
        MarkTree(obj.Transform);
        _objects.Add(obj);
    }

    public void Queue(SceneScript script)
    {
        if (script.DestroyQueued) return;
        script.MarkDestroyQueued();
        _scripts.Add(script);
    }

    private static void MarkTree(Transform t)
    {
        var o = t.SceneObject;
        o.DestroyQueued = true;
        o.IsDestroyed = true;
        foreach (var s in o.Scripts) s.MarkDestroyQueued();
        for (var i = 0; i < t.ChildCount; i++) MarkTree(t.GetChild(i));
    }

    public void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            // Hooks may destroy more: keep going until both queues are empty.
            for (var guard = 0; (_scripts.Count > 0 || _objects.Count > 0) && guard < 64; guard++)
            {
                for (var i = 0; i < _scripts.Count; i++) _scripts[i].FinishDestroy();
                _scripts.Clear();

                for (var i = 0; i < _objects.Count; i++) FinishTree(_objects[i].Transform);
                DetachBatch();
                _objects.Clear();
            }
        }
        finally
        {
            _flushing = false;
        }
    }

    /// <summary>
    /// Takes the batch out of its parents and scenes with one pass over each parent's children
    /// and each scene's roots, so destroying N siblings costs O(N), not O(N²).
    /// </summary>
    private void DetachBatch()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            o.Detaching = true;
            var parent = o.Transform.Parent;
            if (parent != null)
            {
                if (!parent.ChildSweepQueued)
                {
                    parent.ChildSweepQueued = true;
                    _parents.Add(parent);
                }
            }
            else if (o.RootScene is { } scene && !_scenes.Contains(scene))
            {
                _scenes.Add(scene);
            }
        }

        for (var i = 0; i < _parents.Count; i++)
        {
            _parents[i].ChildSweepQueued = false;
            _parents[i].RemoveDetachingChildren();
        }

        for (var i = 0; i < _scenes.Count; i++) _scenes[i].RemoveDetachingRoots();
        _parents.Clear();
        _scenes.Clear();
    }

    private void FinishTree(Transform t)
    {
        // Children first, deepest first; the list may shrink as scripts leave their objects.
        for (var i = t.ChildCount - 1; i >= 0; i--) FinishTree(t.GetChild(i));
        var o = t.SceneObject;
        if (o.Scripts.Count > 0)
        {
            // Each finished script leaves the object's list, so walk a copy. One scratch list
            // serves every object: a hook that destroys more only queues it (Flush does not nest).
            _scratch.Clear();
            _scratch.AddRange(o.Scripts);
            for (var i = 0; i < _scratch.Count; i++) _scratch[i].FinishDestroy();
            _scratch.Clear();
        }

        o.ActiveInHierarchyCache = false;
    }
}
