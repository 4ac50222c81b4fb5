using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A copy of what one frame's shadow pass and main camera's opaque pass handed the driver: each
/// draw call's vertices, indices, placement and colour, and the matrices and light they were drawn
/// with. Made for the benchmarks' floor (<see cref="RawFrameFloor"/>), which draws the same calls
/// again through raw Raylib; never used by a game frame.
/// </summary>
internal sealed class FrameRecording
{
    /// <summary>One draw call: world-space (or <see cref="World"/>-placed) triangles in one colour; no normals in the shadow pass.</summary>
    public sealed record Draw(Vector3[] Positions, Vector3[] Normals, ushort[] Indices, Matrix4x4 World, Color Color);

    public List<Draw> Shadow { get; } = [];
    public List<Draw> Opaque { get; } = [];

    /// <summary>True once a frame has been recorded.</summary>
    public bool Complete { get; set; }

    public Matrix4x4 View { get; set; }
    public Matrix4x4 Projection { get; set; }
    public Vector3 CameraPosition { get; set; }
    public Matrix4x4 ShadowView { get; set; }
    public Matrix4x4 ShadowProjection { get; set; }
    public int ShadowSize { get; set; }
    public Vector3 LightDirection { get; set; }
    public Vector3 LightColor { get; set; }
    public Vector3 AmbientSky { get; set; }
    public Vector3 AmbientGround { get; set; }
    public Vector3 FogColor { get; set; }
    public Vector2 FogRange { get; set; }
    public Color ClearColor { get; set; }

    public static int Triangles(List<Draw> draws)
    {
        var n = 0;
        foreach (var d in draws) n += d.Indices.Length / 3;
        return n;
    }
}
