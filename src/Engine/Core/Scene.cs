namespace Engine.Core;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject o)
    {
        o.RootScene = this;
        _roots.Add(o);
    }

    /// <summary>
    /// Removes, in one pass, every root marked <see cref="SceneObject.Detaching"/> (a destroy
    /// batch): removing them one by one would cost the length of the list each.
    /// </summary>
    internal void RemoveDetachingRoots()
    {
        var w = 0;
        for (var r = 0; r < _roots.Count; r++)
        {
            var o = _roots[r];
            if (o.Detaching)
            {
                if (o.RootScene == this) o.RootScene = null;
                continue;
            }

            _roots[w++] = o;
        }

        _roots.RemoveRange(w, _roots.Count - w);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        if (o.RootScene == this) o.RootScene = null;
    }

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => Name;
}
