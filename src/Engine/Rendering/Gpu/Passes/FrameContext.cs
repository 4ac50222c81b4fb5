using System.Numerics;

namespace Engine.Rendering;

/// <summary>What the shaders of one camera pass read.</summary>
internal struct CameraFrame
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Position;
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Forward;
    public int Width;
    public int Height;
    public float Near;
    public float Far;
}

/// <summary>
/// What the passes of a frame hand one another: the camera being drawn, its visible renderers,
/// the shadow map and the soft-particle depth, the batches, and the frame recording. One is made
/// with the pipeline and reused every frame (the lists keep their capacity).
/// </summary>
internal sealed class FrameContext
{
    public readonly RenderService Service;
    public readonly DrawList Opaque = new();
    public readonly DrawList Transparent = new();
    public readonly List<Renderer> Outlined = [];
    public readonly MeshBatcher Batcher = new();

    /// <summary>A quad over the whole target (−1..1), for the sky and blits.</summary>
    public readonly Mesh FullScreenQuad;

    public CameraFrame Frame;

    /// <summary>Counts camera set-ups, so a shader program's per-frame uniforms are set once per camera.</summary>
    public int FrameStamp;

    // Pixels of the window (texels of the shadow map) that one metre covers at one metre away
    // (one metre in the orthographic shadow pass), for choosing between a mesh and its low-detail copy.
    public float PixelsPerMetre;
    public bool OrthographicDetail;

    public GpuRenderTarget? ShadowMap;
    public Matrix4x4 ShadowMatrix;

    // The world size of one shadow-map texel in the current fit (the normal offset follows it).
    public float ShadowTexel;
    public bool ShadowsOn;

    /// <summary>The opaque scene's depth for soft particles, while the camera that drew it is being drawn.</summary>
    public RenderTexture? SoftDepth;

    public FrameRecording? Recording;
    public List<FrameRecording.Draw>? RecordInto;

    /// <summary>
    /// Opaque passes draw without blending: under a software renderer blending reads back every
    /// pixel a draw covers, and an opaque surface's alpha is 1 anyway. In the transparent list
    /// an opaque pass still blends by alpha, so a material moved to a transparent queue keeps
    /// fading by its colour's alpha.
    /// </summary>
    public bool BlendOpaquePasses;

    /// <summary>True while the cameras are drawn; a blit outside them restores the screen-space matrices.</summary>
    public bool RenderingCameras;

    public FrameContext(RenderService service)
    {
        Service = service;
        var b = new MeshBuilder(4, 6);
        b.Vertex(new Vector3(-1, -1, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.Vertex(new Vector3(1, -1, 0), Vector3.UnitZ, new Vector2(1, 0));
        b.Vertex(new Vector3(1, 1, 0), Vector3.UnitZ, new Vector2(1, 1));
        b.Vertex(new Vector3(-1, 1, 0), Vector3.UnitZ, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
        FullScreenQuad = b.Build("FullScreenQuad");
    }

    /// <summary>The camera's matrices and size for this pass's shaders; facets are judged in the target's own pixels.</summary>
    public void BeginCamera(Camera cam, int width, int height)
    {
        var t = cam.Transform;
        var aspect = height > 0 ? (float)width / height : 1f;
        Frame.View = Projection.View(t.Position, t.Rotation);
        Frame.Projection = Projection.Perspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        Frame.ViewProjection = Frame.View * Frame.Projection;
        Frame.Position = t.Position;
        Frame.Right = t.Right;
        Frame.Up = t.Up;
        Frame.Forward = t.Forward;
        Frame.Width = width;
        Frame.Height = height;
        Frame.Near = cam.NearClipPlane;
        Frame.Far = cam.FarClipPlane;
        FrameStamp++;
        // A target scaled down for speed holds no finer detail than its own pixels, whatever the window's size.
        PixelsPerMetre = height / (2f * MathF.Tan(cam.FieldOfView * (MathF.PI / 360f)));
        OrthographicDetail = false;
    }
}
