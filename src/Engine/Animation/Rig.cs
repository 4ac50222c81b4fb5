using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The bones of a skeleton: every transform under a root, each known by its name and by its
/// path of names from the root ("Hips/Spine/Chest"). Clips address bones by path.
/// </summary>
public sealed class Rig
{
    private readonly Transform[] _bones;
    private readonly string[] _paths;
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    private Rig(Transform root, List<Transform> bones, List<string> paths)
    {
        Root = root;
        _bones = [.. bones];
        _paths = [.. paths];
        var duplicateNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _bones.Length; i++)
        {
            _byPath.TryAdd(_paths[i], i);
            var name = _bones[i].SceneObject.Name;
            if (!_byName.TryAdd(name, i)) duplicateNames.Add(name);
        }

        // A name that several bones share would be a guess: only paths find those.
        foreach (var name in duplicateNames) _byName.Remove(name);
    }

    public Transform Root { get; }

    public int Count => _bones.Length;

    public Transform this[int index] => _bones[index];

    /// <summary>Collects every descendant of <paramref name="root"/>, depth first, a parent before its children.</summary>
    public static Rig FromHierarchy(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bones = new List<Transform>();
        var paths = new List<string>();
        Collect(root, "", bones, paths);
        return new Rig(root, bones, paths);
    }

    public string GetPath(int index) => _paths[index];

    public string GetName(int index) => _bones[index].SceneObject.Name;

    /// <summary>Index of the bone at <paramref name="pathOrName"/>: a full path, or a name that only one bone has; -1 if none.</summary>
    public int IndexOf(string pathOrName)
    {
        if (_byPath.TryGetValue(pathOrName, out var i)) return i;
        return _byName.TryGetValue(pathOrName, out i) ? i : -1;
    }

    public Transform? Find(string pathOrName)
    {
        var i = IndexOf(pathOrName);
        return i >= 0 ? _bones[i] : null;
    }

    private static void Collect(Transform parent, string prefix, List<Transform> bones, List<string> paths)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var path = prefix.Length == 0 ? child.SceneObject.Name : prefix + "/" + child.SceneObject.Name;
            bones.Add(child);
            paths.Add(path);
            Collect(child, path, bones, paths);
        }
    }
}
