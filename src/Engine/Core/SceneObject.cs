namespace Engine.Core;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a transform and an ordered list of
/// scripts. Objects are created in the current scene; inside a scene builder or a template
/// they stay inactive until the whole tree has been built.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneScript> _scripts = [];
    private bool _activeSelf = true;
    private int _layer;
    internal bool ActiveInHierarchyCache;
    internal bool Suspended;
    internal Scene? RootScene;
    internal bool DestroyQueued;

    /// <summary>Set while the destroyer detaches a batch, so parents and scenes drop them in one pass.</summary>
    internal bool Detaching;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Runtime = EngineRuntime.Current;
        Transform = new Transform(this);
        if (parent != null)
        {
            _layer = parent.SceneObject._layer;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Runtime.Scenes.AdoptNewRoot(this);
        }

        ActiveInHierarchyCache = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    internal EngineRuntime Runtime { get; }

    /// <summary>0..31; colliders, cameras and queries filter by it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            Layers.Validate(value);
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="Layer"/> changes (physics re-filters the object's colliders).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Raised after this object's parent or sibling order changes.</summary>
    public event Action<SceneObject>? HierarchyChanged;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCache;

    /// <summary>True from the moment the object is destroyed; its hooks still finish at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<SceneScript> Scripts => _scripts;

    public Scene Scene
    {
        get
        {
            var root = Transform.Root.SceneObject;
            return root.RootScene ?? Runtime.Scenes.ActiveScene;
        }
    }

    public bool SurvivesSceneLoads => Transform.Root.SceneObject.RootScene == Runtime.Scenes.SurvivorScene;

    /// <summary>Keeps this object's root tree alive when another scene is loaded.</summary>
    public void MarkSurviveSceneLoads() => Runtime.Scenes.MoveToSurvivors(Transform.Root.SceneObject);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    public T AddScript<T>() where T : SceneScript, new() => (T)AttachScript(new T());

    public SceneScript AddScript(Type type)
    {
        if (!typeof(SceneScript).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete SceneScript.", nameof(type));
        return AttachScript((SceneScript)Activator.CreateInstance(type)!);
    }

    private SceneScript AttachScript(SceneScript script)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a script to the destroyed object '{Name}'.");
        script.Attach(this);
        _scripts.Add(script);
        script.RefreshState();
        return script;
    }

    public T? GetScript<T>() where T : class
    {
        for (var i = 0; i < _scripts.Count; i++)
            if (_scripts[i] is T t && !_scripts[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetScript<T>(out T script) where T : class
    {
        script = GetScript<T>()!;
        return script != null;
    }

    public List<T> GetScripts<T>() where T : class
    {
        var list = new List<T>();
        GetScripts(list);
        return list;
    }

    /// <summary>Appends matching scripts to <paramref name="results"/> (allocation-free).</summary>
    public void GetScripts<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _scripts.Count; i++)
            if (_scripts[i] is T t && !_scripts[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetScriptInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCache) return null;
        var own = GetScript<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetScriptInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public List<T> GetScriptsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetScriptsInChildren(list, includeInactive);
        return list;
    }

    public void GetScriptsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCache) return;
        GetScripts(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetScriptsInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetScriptInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetScript<T>();
            if (s != null) return s;
        }

        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame (children first).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.Destroyer.Queue(obj);
    }

    public override string ToString() => Name;

    internal int RootIndex() => RootScene?.IndexOfRoot(this) ?? 0;

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || Suspended || IsDestroyed) return false;
        var parent = Transform.Parent;
        return parent == null || parent.SceneObject.ActiveInHierarchyCache;
    }

    /// <summary>Re-evaluates activity for this object and its subtree, running hooks where it changed.</summary>
    internal void RefreshActivation()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchyCache) return;
        ActiveInHierarchyCache = now;

        // Scripts of this object first, then children in order. Hooks may change the hierarchy:
        // each step re-reads the lists and stops if this object's state flipped again.
        for (var i = 0; i < _scripts.Count; i++)
        {
            if (ActiveInHierarchyCache != now) return;
            var s = _scripts[i];
            if (!now) s.StopRoutines();
            s.RefreshState();
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (ActiveInHierarchyCache != now) return;
            children[i].SceneObject.RefreshActivation();
        }
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var hasParent = Transform.Parent != null;
        var hadParent = oldParent != null;
        if (hasParent && !hadParent) Runtime.Scenes.RemoveRoot(this);
        else if (!hasParent && hadParent) Runtime.Scenes.AdoptRoot(this, oldParent!.Root.SceneObject.Scene);
        RefreshActivation();
        NotifyHierarchyChanged();
    }

    internal void NotifyHierarchyChanged() => HierarchyChanged?.Invoke(this);

    internal void RemoveScript(SceneScript script) => _scripts.Remove(script);
}
