using System.Numerics;

namespace Engine;

/// <summary>
/// A character built by <see cref="HumanoidBuilder"/>: the root object, its bones by
/// <see cref="HumanBone"/>, the rig and the animator that plays on it.
/// </summary>
public sealed class Humanoid
{
    private readonly Transform[] _bones;

    internal Humanoid(SceneObject root, Transform[] bones, Animator animator, float scale)
    {
        Root = root;
        _bones = bones;
        Animator = animator;
        Scale = scale;
        Rig = animator.Rig;
    }

    public SceneObject Root { get; }

    public Rig Rig { get; }

    public Animator Animator { get; }

    /// <summary>Height over the rig's reference height of 1.8 m.</summary>
    public float Scale { get; }

    public Transform this[HumanBone bone] => _bones[(int)bone];

    /// <summary>World position of the middle of a bone's segment.</summary>
    public Vector3 SegmentCenter(HumanBone bone)
    {
        var shape = HumanoidSkeleton.Shape(bone);
        return this[bone].TransformPoint(shape.Axis * (shape.Length * Scale * 0.5f));
    }
}
