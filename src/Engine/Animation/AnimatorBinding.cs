using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A controller's clips bound to one rig: which bones the clips animate (the "slots"), the pose
/// those bones had when bound (used where a clip has no keys for them), each clip's curves
/// mapped to slots, and the pose buffers an animator samples into. Built once per animator;
/// sampling and blending then allocate nothing. The animator owns the whole local pose of a
/// slot bone (rotation and position): a bone that physics pushed about as a ragdoll snaps back
/// into the skeleton when the animator takes over again.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Transform[] _bones;
    private readonly Quaternion[] _bindRotation;
    private readonly Vector3[] _bindPosition;
    private readonly int[][] _curveSlots;

    public AnimatorBinding(AnimatorController controller, Rig rig, Action<string> reportMissingBone)
    {
        Controller = controller;
        Rig = rig;
        StateCount = controller.States.Count;
        var slotOfBone = new Dictionary<int, int>();
        var bones = new List<Transform>();
        _curveSlots = new int[StateCount][];
        var reported = new HashSet<string>(StringComparer.Ordinal);
        for (var s = 0; s < StateCount; s++)
        {
            var curves = controller.States[s].Clip.Curves;
            var slots = new int[curves.Count];
            for (var c = 0; c < curves.Count; c++)
            {
                var bone = rig.IndexOf(curves[c].Path);
                if (bone < 0)
                {
                    slots[c] = -1;
                    if (reported.Add(curves[c].Path)) reportMissingBone(curves[c].Path);
                    continue;
                }

                if (!slotOfBone.TryGetValue(bone, out var slot))
                {
                    slot = bones.Count;
                    slotOfBone[bone] = slot;
                    bones.Add(rig[bone]);
                }

                slots[c] = slot;
            }

            _curveSlots[s] = slots;
        }

        _bones = [.. bones];
        var n = _bones.Length;
        _bindRotation = new Quaternion[n];
        _bindPosition = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            _bindRotation[i] = _bones[i].LocalRotation;
            _bindPosition[i] = _bones[i].LocalPosition;
        }

        RotationA = new Quaternion[n];
        PositionA = new Vector3[n];
        RotationB = new Quaternion[n];
        PositionB = new Vector3[n];
        RotationOut = new Quaternion[n];
        PositionOut = new Vector3[n];
        ResetToBindPose(RotationOut, PositionOut);
    }

    public AnimatorController Controller { get; }

    public Rig Rig { get; }

    /// <summary>States of the controller when bound; a controller that grew since needs a new binding.</summary>
    public int StateCount { get; }

    public int SlotCount => _bones.Length;

    public Quaternion[] RotationA { get; }

    public Vector3[] PositionA { get; }

    public Quaternion[] RotationB { get; }

    public Vector3[] PositionB { get; }

    /// <summary>The last pose written (the start of an interrupted cross-fade).</summary>
    public Quaternion[] RotationOut { get; }

    public Vector3[] PositionOut { get; }

    /// <summary>Samples a state at a normalised time into the given buffers.</summary>
    public void Sample(AnimatorState state, float normalizedTime, Quaternion[] rotation, Vector3[] position)
    {
        ResetToBindPose(rotation, position);
        var clip = state.Clip;
        var time = clip.WrapTime(normalizedTime * clip.Length, state.Loop);
        var curves = clip.Curves;
        var slots = _curveSlots[state.Index];
        for (var c = 0; c < curves.Count; c++)
        {
            var slot = slots[c];
            if (slot < 0) continue;
            var curve = curves[c];
            var v = curve.Sample(time, clip.Length, state.Loop);
            if (curve.IsRotation) rotation[slot] = ClipCurve.ToQuaternion(v);
            else position[slot] = new Vector3(v.X, v.Y, v.Z);
        }
    }

    /// <summary>Blends <paramref name="fromRotation"/> towards buffer B by <paramref name="weight"/> into the output buffers.</summary>
    public void Blend(Quaternion[] fromRotation, Vector3[] fromPosition, float weight)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            RotationOut[i] = Quaternion.Slerp(fromRotation[i], RotationB[i], weight);
            PositionOut[i] = Vector3.Lerp(fromPosition[i], PositionB[i], weight);
        }
    }

    public void CopyToOutput(Quaternion[] rotation, Vector3[] position)
    {
        Array.Copy(rotation, RotationOut, rotation.Length);
        Array.Copy(position, PositionOut, position.Length);
    }

    /// <summary>Writes the output pose to the bones.</summary>
    public void Write()
    {
        for (var i = 0; i < _bones.Length; i++) _bones[i].SetLocalPositionAndRotation(PositionOut[i], RotationOut[i]);
    }

    private void ResetToBindPose(Quaternion[] rotation, Vector3[] position)
    {
        Array.Copy(_bindRotation, rotation, _bindRotation.Length);
        Array.Copy(_bindPosition, position, _bindPosition.Length);
    }
}
