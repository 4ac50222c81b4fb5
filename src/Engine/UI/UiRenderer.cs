using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Turns a root canvas into screen triangles: walks its elements in hierarchy order, applies
/// each one's transform, colour, group alpha and clip rectangle, and batches consecutive
/// triangles that share a texture and a clip. <see cref="Draw"/> submits them to Raylib
/// (window only); <see cref="Build"/> alone runs headless (benchmarks, tests).
/// Screen coordinates flip here, at the Raylib boundary: y grows downwards from the top.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int TrianglesMode = 0x0004;
    private const int ChunkVertices = 3 * 1024;

    private readonly CanvasSystem _system;
    private readonly List<UiTexture> _tracked = [];
    private ScreenVertex[] _vertices = new ScreenVertex[4096];
    private int _vertexCount;
    private readonly List<DrawCommand> _commands = [];
    private UiBackdropBlur? _blur;

    public UiRenderer(CanvasSystem system) => _system = system;

    public EngineRuntime Runtime => _system.Runtime;

    public int VertexCount => _vertexCount;

    public int CommandCount => _commands.Count;

    internal ScreenVertex Vertex(int index) => _vertices[index];

    internal DrawCommand Command(int index) => _commands[index];

    public void Track(UiTexture texture) => _tracked.Add(texture);

    public void Dispose()
    {
        foreach (var t in _tracked) t.Release();
        _tracked.Clear();
        _blur?.Dispose();
        _blur = null;
    }

    public void Draw(Canvas root)
    {
        Build(root);
        Submit();
    }

    /// <summary>Collects the canvas's visible triangles in screen space.</summary>
    public void Build(Canvas root)
    {
        _vertexCount = 0;
        _commands.Clear();
        if (!root.IsActiveAndEnabled) return;
        root.UpdateNodeState();
        var scale = root.ScaleFactor;
        var screenHeight = (float)Runtime.Screen.Height;
        var nodes = CollectionsMarshal.AsSpan(root.Nodes);
        for (var i = 0; i < nodes.Length; i++)
        {
            ref var n = ref nodes[i];
            if (!n.Visible)
            {
                i = n.End - 1;
                continue;
            }

            var g = n.Graphic;
            if (g == null || !g.IsActiveAndEnabled) continue;
            var tint = g.Color * g.TintColor;
            var alpha = tint.A * n.Alpha;
            if (alpha <= 0.002f) continue;
            var mesh = g.MeshForDraw();
            if (mesh.Count == 0) continue;
            var material = g.Material;
            var blur = material?.Effect == UiMaterialEffect.BackdropBlur ? MathF.Max(0.001f, material.GetFloat(UiMaterial.BlurSizeProperty, 0f) * scale) : 0f;
            var texture = blur > 0f ? null : g.MainTexture;
            if (texture != null && Runtime.HasGraphics) texture.GetId(this);
            var uvScale = texture?.UvScale ?? Vector2.One;
            var m = n.Rect.LocalToCanvas * Matrix3x2.CreateScale(scale);
            var clip = n.HasClip ? ToScreen(n.Clip, scale, screenHeight) : default;
            var saturation = blur > 0f ? Math.Clamp(material!.GetFloat(UiMaterial.SaturationProperty, 1f), 0f, 2f) : 1f;
            StartCommand(texture, n.HasClip, clip, mesh.Count, blur, saturation);
            var color = tint with { A = alpha };
            var screenSize = new Vector2(Runtime.Screen.Width, screenHeight);
            foreach (var v in mesh.Vertices)
            {
                var p = Vector2.Transform(v.Position, m);
                var c = v.Color * color;

                // A backdrop samples the blurred frame at its own screen place (v from the bottom).
                var uv = blur > 0f ? p / screenSize : v.Uv * uvScale;
                _vertices[_vertexCount++] = new ScreenVertex(p.X, screenHeight - p.Y, uv.X, uv.Y, ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            }
        }
    }

    private void StartCommand(UiTexture? texture, bool hasClip, Rect clip, int vertices, float blur, float saturation)
    {
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));

        // A backdrop never merges: it must see everything drawn before it.
        if (_commands.Count > 0 && blur <= 0f && _commands[^1].Blur <= 0f)
        {
            var last = _commands[^1];
            if (last.Texture == texture && last.HasClip == hasClip && last.Clip == clip)
            {
                _commands[^1] = last with { Count = last.Count + vertices };
                return;
            }
        }

        _commands.Add(new DrawCommand(texture, _vertexCount, vertices, hasClip, clip, blur, saturation));
    }

    private void Submit()
    {
        if (_commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var scissor = false;
        var scissorRect = default(Rect);
        foreach (var cmd in _commands)
        {
            var backdrop = 0u;
            if (cmd.Blur > 0f)
            {
                // The copy must not be clipped: leave the scissor, capture, then restore it below.
                if (scissor) Raylib.EndScissorMode();
                scissor = false;
                backdrop = (_blur ??= new UiBackdropBlur()).Capture(Runtime.Screen.Width, Runtime.Screen.Height, cmd.Blur, cmd.Saturation);
            }

            if (cmd.HasClip != scissor || (cmd.HasClip && cmd.Clip != scissorRect))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.HasClip;
                scissorRect = cmd.Clip;
                if (scissor) Raylib.BeginScissorMode((int)cmd.Clip.X, (int)cmd.Clip.Y, (int)MathF.Ceiling(cmd.Clip.Width), (int)MathF.Ceiling(cmd.Clip.Height));
            }

            var id = cmd.Blur > 0f ? backdrop : cmd.Texture?.GetId(this) ?? 0;
            if (id == 0 && cmd.Texture != null) continue;
            var textureId = id == 0 ? Rlgl.GetTextureIdDefault() : id;

            // rlgl keeps a mode and a texture per draw call. A texture change opens a new draw
            // call that can carry a stale mode, and a mode change resets the texture: so set the
            // texture, (re)enter triangle mode, then set the texture again.
            var end = cmd.Start + cmd.Count;
            for (var start = cmd.Start; start < end; start += ChunkVertices)
            {
                var count = Math.Min(ChunkVertices, end - start);
                Rlgl.CheckRenderBatchLimit(count);
                Rlgl.SetTexture(textureId);
                Rlgl.Begin(TrianglesMode);
                Rlgl.SetTexture(textureId);
                var lastColor = -1L; // outside the range of a packed colour, so the first vertex always sets it
                for (var i = start; i < start + count; i++)
                {
                    ref var v = ref _vertices[i];

                    // The colour is rlgl state: set it only when it changes (usually once per element).
                    var packed = (long)((uint)v.R | ((uint)v.G << 8) | ((uint)v.B << 16) | ((uint)v.A << 24));
                    if (packed != lastColor)
                    {
                        Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                        lastColor = packed;
                    }

                    Rlgl.TexCoord2f(v.U, v.V);
                    Rlgl.Vertex2f(v.X, v.Y);
                }

                Rlgl.End();
            }
        }

        Rlgl.SetTexture(0);
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Rect ToScreen(Rect canvasRect, float scale, float screenHeight)
    {
        var min = canvasRect.Min * scale;
        var max = canvasRect.Max * scale;
        return new Rect(MathF.Floor(min.X), MathF.Floor(screenHeight - max.Y), MathF.Ceiling(max.X - min.X), MathF.Ceiling(max.Y - min.Y));
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal readonly record struct ScreenVertex(float X, float Y, float U, float V, byte R, byte G, byte B, byte A);

    internal readonly record struct DrawCommand(UiTexture? Texture, int Start, int Count, bool HasClip, Rect Clip, float Blur, float Saturation = 1f);
}
