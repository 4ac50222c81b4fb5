/*
 * Keeps a tree of transforms in which local position, rotation and scale are the stored truth, and
 * the world matrix and rotation are derived from them. Writing a local value ends in MarkDirty,
 * which bumps the version and flags the subtree; the next world read calls UpdateWorld, which asks
 * the parent for its world values and so refreshes dirty ancestors first. World setters convert to
 * local values through the parent. SetParent updates both the Parent link and the child lists
 * before it marks the subtree dirty.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed lazily: changing a transform marks it and its descendants dirty.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];

    /// <summary>The destroyer's mark: this transform's children are swept once for the batch.</summary>
    internal bool ChildSweepQueued;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Grows every time this transform or an ancestor moves; lets caches skip unchanged objects.</summary>
    public int Version => _version;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with zero scale on an axis, gives identity, so
    /// InverseTransformPoint then returns the world point unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Converts through the parent's inverse matrix: under an unrotated, unscaled parent at
        // (10, 0, 0), a world position of (12, 0, 0) is stored as local (2, 0, 0).
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldRotation;
        }
        // World rotation is parent * local, so local is inverse(parent) * world; normalising keeps
        // rounding errors from building up.
        set => LocalRotation = Parent == null
            ? value
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Both setters convert through the parent only, so neither disturbs the other. Each marks the
    /// subtree dirty, whereas SetLocalPositionAndRotation does so once for both values.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Applies the rotation alone, so scale and position have no effect.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Applies rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 InverseTransformDirection(Vector3 world) =>
        Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so its forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // then stays as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees, in local space (the default) or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        // The order of the product decides the space: a new turn on the left acts about the world
        // axes, one on the right about the transform's own axes.
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(_localRotation * q);
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(_localRotation * q);
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length counts in world units in both modes.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = true) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        // Empty parts are dropped, so "a//b" equals "a/b", and an empty path returns this
        // transform itself.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t == null) return null;
        }

        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, which lets SetParent refuse both itself and its
    /// descendants with one test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex();

    /// <summary>
    /// Sibling order does not enter the world values, so reordering notifies the scene object
    /// without marking anything dirty. A root is left where it is.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        SceneObject.NotifyHierarchyChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // The index applies to the list after removal: with four children, three remain, so any
        // index of 3 or more puts this one last.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        SceneObject.NotifyHierarchyChanged();
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root with null). With
    /// <paramref name="keepWorldPose"/> the world position and rotation stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");

        // World values are read before relinking, because a lazy read afterwards could resolve
        // against the new parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides the old world scale by the new parent's, axis by axis: 6 under a parent
            // scaled by 3 becomes 2. A zero parent axis cannot be divided by, so the world scale
            // is stored there unchanged.
            _localScale = new Vector3(
                ps.X == 0 ? scale.X : scale.X / ps.X,
                ps.Y == 0 ? scale.Y : scale.Y / ps.Y,
                ps.Z == 0 ? scale.Z : scale.Z / ps.Z);
        }

        // Needed even when the local values are kept, since a new parent changes the world values.
        // The scene object is told last, when links and local values are already in place.
        MarkDirty();
        SceneObject.OnParentChanged(oldParent);
    }

    /// <summary>Unlinks a destroyed subtree from its parent without running activation hooks.</summary>
    /// <summary>Drops, in one pass, every child whose object is <see cref="SceneObject.Detaching"/>.</summary>
    internal void RemoveDetachingChildren()
    {
        // Compacts in place: w trails r, so the kept children hold their order and the list is
        // shifted once, not once per removed child.
        var w = 0;
        for (var r = 0; r < _children.Count; r++)
        {
            var c = _children[r];
            if (c.SceneObject.Detaching)
            {
                // A child that already points to another parent keeps that link.
                if (c.Parent == this) c.Parent = null;
                continue;
            }

            _children[w++] = c;
        }

        _children.RemoveRange(w, _children.Count - w);
    }

    /// <summary>
    /// Cuts both sides of the link but, unlike SetParent, neither marks the subtree dirty nor
    /// notifies the scene object.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Runs on a local write even if the value is the same, so Version counts writes rather than
    /// real movement. It does not stop at children that are already dirty, because their versions
    /// must grow too.
    /// </summary>
    private void MarkDirty()
    {
        _version++;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        // Scale acts first, then rotation, then translation: with scale 2, no rotation and
        // position (5, 0, 0), the local point (1, 0, 0) becomes (7, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's properties, not its fields, brings a dirty parent up to date
            // first. Rotation is combined apart from the matrix, so scale and skew do not get into
            // it.
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
