using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Keyframed motion of a rig: per bone (by path from the rig's root) keys of local rotation and,
/// optionally, local position. Written in code: <c>new AnimationClip("Wave", 1f, loop: true)
/// .AddRotationKey("Hips/Spine/Chest/RightUpperArm", 0.5f, new Vector3(0, 0, 120))</c>.
/// Bones without keys in a clip keep the pose they had when the animator bound the rig.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length above 0 s.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the clip wraps round; states may override it.</summary>
    public bool Loop { get; }

    /// <summary>Bone paths this clip animates (rotation or position).</summary>
    public IEnumerable<string> BonePaths
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var c in _curves)
                if (seen.Add(c.Path)) yield return c.Path;
        }
    }

    internal List<ClipCurve> Curves => _curves;

    public AnimationClip AddRotationKey(string bonePath, float time, Quaternion localRotation)
    {
        Curve(bonePath, time, isRotation: true).SetKey(time, ClipCurve.FromQuaternion(localRotation));
        return this;
    }

    /// <summary>A rotation key given as Euler angles in degrees (see <see cref="Rotations.Euler(Vector3)"/>).</summary>
    public AnimationClip AddRotationKey(string bonePath, float time, Vector3 eulerDegrees) =>
        AddRotationKey(bonePath, time, Rotations.Euler(eulerDegrees));

    public AnimationClip AddPositionKey(string bonePath, float time, Vector3 localPosition)
    {
        Curve(bonePath, time, isRotation: false).SetKey(time, new Vector4(localPosition, 0f));
        return this;
    }

    /// <summary>The clip's rotation of a bone at a time in seconds (wrapped when looping), if it animates that bone.</summary>
    public bool TrySampleRotation(string bonePath, float time, out Quaternion rotation)
    {
        foreach (var c in _curves)
        {
            if (!c.IsRotation || c.Path != bonePath) continue;
            rotation = ClipCurve.ToQuaternion(c.Sample(WrapTime(time, Loop), Length, Loop));
            return true;
        }

        rotation = Quaternion.Identity;
        return false;
    }

    public override string ToString() => Name;

    /// <summary>Clip time in seconds for a playing time: wrapped into the length when looping, clamped otherwise.</summary>
    internal float WrapTime(float time, bool loop)
    {
        if (!loop) return Math.Clamp(time, 0f, Length);
        var t = time % Length;
        return t < 0f ? t + Length : t;
    }

    private ClipCurve Curve(string bonePath, float time, bool isRotation)
    {
        ArgumentException.ThrowIfNullOrEmpty(bonePath);
        if (!(time >= 0f) || time > Length + 1e-5f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip '{Name}': a key of '{bonePath}' at {time} s lies outside 0..{Length} s.");
        foreach (var c in _curves)
            if (c.IsRotation == isRotation && c.Path == bonePath) return c;
        var curve = new ClipCurve(bonePath, isRotation);
        _curves.Add(curve);
        return curve;
    }
}
