namespace Engine.Core;

/// <summary>
/// The scenes of one run: registered builders by name, the active scene, and the scene of
/// objects that survive scene loads. Also the construction scopes in which new objects stay
/// inactive until their builder has finished.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _constructed = [];
    private int _constructionDepth;
    private bool _activatingConstructed;
    private readonly List<int> _hookScopeStarts = [];

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
        SurvivorScene = new Scene("Survivors");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the roots of objects marked to survive scene loads.</summary>
    public Scene SurvivorScene { get; }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    /// <summary>
    /// Loads a registered scene as the only scene: every object that does not survive scene
    /// loads is destroyed (its hooks run now), the builder creates the new objects inactive,
    /// then they are activated in hierarchy order.
    /// </summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new InvalidOperationException($"No scene named '{name}' is registered.");

        var old = ActiveScene;
        old.IsLoaded = false;
        for (var i = old.Roots.Count - 1; i >= 0; i--) SceneObject.Destroy(old.Roots[i]);
        _runtime.Destroyer.Flush();

        var scene = new Scene(name);
        ActiveScene = scene;
        using (BeginConstruction()) build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// While a scope is open, new root objects are held inactive; closing the outermost scope
    /// activates them in creation order, each tree depth first.
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        // A scope opened by a hook while constructed roots are being activated holds only the
        // roots it makes: they are activated when it closes, the rest wait for the walk.
        if (_constructionDepth == 0 && _activatingConstructed) _hookScopeStarts.Add(_constructed.Count);
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        if (_activatingConstructed)
        {
            // A hook built from a template: activate what it built now, so the template's hooks
            // have run when it returns, and leave the roots after the current tree for the walk.
            var from = _hookScopeStarts[^1];
            _hookScopeStarts.RemoveAt(_hookScopeStarts.Count - 1);
            Activate(from);
            _constructed.RemoveRange(from, _constructed.Count - from);
            return;
        }

        _activatingConstructed = true;
        try
        {
            Activate(0);
            _constructed.Clear();
        }
        finally
        {
            _activatingConstructed = false;
            _hookScopeStarts.Clear();
        }
    }

    /// <summary>Activates the constructed roots from <paramref name="from"/> on, in creation order, each tree depth first.</summary>
    private void Activate(int from)
    {
        for (var i = from; i < _constructed.Count; i++)
        {
            var o = _constructed[i];
            o.Suspended = false;
            if (!o.IsDestroyed) o.RefreshActivation();
        }
    }

    internal void AdoptNewRoot(SceneObject o)
    {
        ActiveScene.AddRoot(o);
        if (_constructionDepth > 0)
        {
            o.Suspended = true;
            _constructed.Add(o);
        }
    }

    internal void AdoptRoot(SceneObject o, Scene scene) => (scene.IsLoaded ? scene : ActiveScene).AddRoot(o);

    internal void RemoveRoot(SceneObject o) => o.RootScene?.RemoveRoot(o);

    internal void MoveToSurvivors(SceneObject root)
    {
        if (root.RootScene == SurvivorScene) return;
        root.RootScene?.RemoveRoot(root);
        SurvivorScene.AddRoot(root);
    }

    /// <summary>First active script of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = Find<T>(SurvivorScene, includeInactive);
        return found ?? Find<T>(ActiveScene, includeInactive);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Collect(ActiveScene, results, includeInactive);
        Collect(SurvivorScene, results, includeInactive);
    }

    private static T? Find<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsDestroyed) continue;
            var s = roots[i].GetScriptInChildren<T>(includeInactive);
            if (s != null) return s;
        }

        return null;
    }

    private static void Collect<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) roots[i].GetScriptsInChildren(results, includeInactive);
    }

    /// <summary>Every live object of the loaded scenes, depth first (for tools and the quit hook).</summary>
    public void CollectObjects(List<SceneObject> results)
    {
        AddTree(SurvivorScene, results);
        AddTree(ActiveScene, results);
    }

    private static void AddTree(Scene scene, List<SceneObject> results)
    {
        foreach (var root in scene.Roots) AddTree(root.Transform, results);
    }

    private static void AddTree(Transform t, List<SceneObject> results)
    {
        if (t.SceneObject.IsDestroyed) return;
        results.Add(t.SceneObject);
        for (var i = 0; i < t.ChildCount; i++) AddTree(t.GetChild(i), results);
    }

    public readonly struct ConstructionScope : IDisposable
    {
        private readonly SceneManager _owner;

        internal ConstructionScope(SceneManager owner) => _owner = owner;

        public void Dispose() => _owner.EndConstruction();
    }
}
