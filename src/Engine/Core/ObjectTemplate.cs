using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A named, reusable builder of an object tree (what an editor would save as a prefab).
/// The name of a template is the name of the root object it builds.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>
    /// Builds the tree inactive, places it, then activates it: the new scripts' creation and
    /// enable hooks have run when this returns (unless an enclosing construction is still open).
    /// </summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scenes = EngineRuntime.Current.Scenes;
        SceneObject root;
        using (scenes.BeginConstruction())
        {
            root = new SceneObject(Name);
            _build(root);
            if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }

        return root;
    }

    public SceneObject Instantiate(Transform? parent = null) =>
        Instantiate(parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    public override string ToString() => Name;
}
