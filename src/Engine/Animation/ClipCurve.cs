using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Keys of one bone property over time: a rotation (a unit quaternion) or a position (w unused).
/// Sampled with a cubic Hermite spline whose tangents come from the neighbouring keys
/// (Catmull-Rom for uneven spacing), so motion is smooth through every key; rotations are kept
/// in one hemisphere and normalised after interpolation. The basis is <see cref="Curve"/>'s; this
/// stays its own type because its values are four-wide (quaternions), its tangents are made
/// from the neighbours rather than authored, and a looping clip wraps them across the seam.
/// </summary>
internal sealed class ClipCurve
{
    private float[] _times = new float[4];
    private Vector4[] _values = new Vector4[4];

    public ClipCurve(string path, bool isRotation)
    {
        Path = path;
        IsRotation = isRotation;
    }

    public string Path { get; }

    public bool IsRotation { get; }

    public int Count { get; private set; }

    public float LastTime => Count > 0 ? _times[Count - 1] : 0f;

    public void SetKey(float time, Vector4 value)
    {
        var i = Array.BinarySearch(_times, 0, Count, time);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }

        i = ~i;
        if (Count == _times.Length)
        {
            Array.Resize(ref _times, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }

        Array.Copy(_times, i, _times, i + 1, Count - i);
        Array.Copy(_values, i, _values, i + 1, Count - i);
        _times[i] = time;
        _values[i] = value;
        Count++;

        // Neighbouring rotations in one hemisphere, so interpolation takes the short way.
        if (IsRotation) AlignHemispheres();
    }

    /// <summary>The value at <paramref name="time"/> (seconds); <paramref name="length"/> and <paramref name="loop"/> let a looping clip's keys wrap.</summary>
    public Vector4 Sample(float time, float length, bool loop)
    {
        var n = Count;
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];

        // Segment [i, i+1] holding the time.
        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid;
            else hi = mid;
        }

        var t1 = _times[lo];
        var t2 = _times[hi];
        var p1 = _values[lo];
        var p2 = _values[hi];
        var (t0, p0) = Neighbour(lo - 1, length, loop, t1, p1);
        var (t3, p3) = Neighbour(hi + 1, length, loop, t2, p2);
        if (IsRotation)
        {
            if (Vector4.Dot(p0, p1) < 0f) p0 = -p0;
            if (Vector4.Dot(p3, p2) < 0f) p3 = -p3;
        }

        var h = t2 - t1;
        var m1 = t2 - t0 > 1e-6f ? (p2 - p0) / (t2 - t0) * h : Vector4.Zero;
        var m2 = t3 - t1 > 1e-6f ? (p3 - p1) / (t3 - t1) * h : Vector4.Zero;
        var v = Curve.Hermite((time - t1) / h, p1, m1, p2, m2);
        if (!IsRotation) return v;
        var len = v.Length();
        return len > 1e-8f ? v / len : p1;
    }

    /// <summary>
    /// The key beyond either end: for a looping clip whose keys span the whole length (first at 0,
    /// last at the length, the same pose), the key next to the other end, shifted by a length;
    /// otherwise the end key itself, which flattens the tangent there.
    /// </summary>
    private (float Time, Vector4 Value) Neighbour(int index, float length, bool loop, float endTime, Vector4 endValue)
    {
        var n = Count;
        if (index >= 0 && index < n) return (_times[index], _values[index]);
        var spansLength = n >= 3 && _times[0] <= 1e-5f && MathF.Abs(_times[n - 1] - length) <= 1e-5f;
        if (!loop || !spansLength) return (endTime, endValue);
        return index < 0 ? (_times[n - 2] - length, _values[n - 2]) : (_times[1] + length, _values[1]);
    }

    private void AlignHemispheres()
    {
        for (var i = 1; i < Count; i++)
            if (Vector4.Dot(_values[i - 1], _values[i]) < 0f) _values[i] = -_values[i];
    }

    public static Vector4 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
