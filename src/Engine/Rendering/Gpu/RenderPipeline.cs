using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// Everything the renderer does on the GPU, in a window run only, as passes in frame order: the
/// sun's shadow map, then per camera its visible renderers, the soft-particle depth, the clear,
/// sky, opaque meshes and batches, transparent meshes, sprites and particles, the outline and the
/// image effects; then screen space for the canvases. Plus blits. The passes share one
/// <see cref="FrameContext"/>. Steady-state frames allocate nothing: lists are reused, uniform
/// locations are cached per pass and texture coordinates are written straight into raylib's batch.
/// </summary>
internal sealed class RenderPipeline : IDisposable
{
    private readonly RenderService _service;
    private readonly FrameContext _ctx;
    private readonly Blitter _blitter;
    private readonly ShadowPass _shadow = new();
    private readonly SoftParticleDepthPass _softParticleDepth = new();
    private readonly TransparentPass _transparent = new();
    private readonly OutlinePass _outline;
    private readonly PostPass _post;

    /// <summary>When set and not complete, the next frame's shadow and main opaque passes are copied into it (benchmarks only).</summary>
    internal FrameRecording? Recording { get; set; }

    /// <summary>When set, each pass is waited for and timed (benchmarks only: it serialises the frame).</summary>
    internal PassTimes? Timing { get; set; }

    public RenderPipeline(RenderService service)
    {
        _service = service;
        _ctx = new FrameContext(service);
        _blitter = new Blitter(_ctx);
        _outline = new OutlinePass(_blitter);
        _post = new PostPass(_ctx, _blitter);
    }

    public void RenderFrame(List<Camera> cameras, List<Renderer> renderers, ScreenState screen)
    {
        var ctx = _ctx;
        Rlgl.DrawRenderBatchActive();
        ctx.Recording = Recording is { Complete: false } recording ? recording : null;
        ctx.RenderingCameras = true;
        ctx.ShadowsOn = false;
        ctx.Batcher.BeginFrame();
        var main = _service.MainCamera;
        var sun = _service.Sun;
        if (main != null && sun != null && sun.Shadows != LightShadows.None && _service.Settings.Shadows)
            _shadow.Draw(ctx, main, sun, renderers);
        Timing?.Mark("shadow map");

        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            RenderCamera(cam, renderers, screen);
        }

        // The canvases and overlays draw next, in screen pixels.
        GpuState.Reset();
        RestoreScreenSpace();
        ctx.RenderingCameras = false;
        if (ctx.Recording != null) ctx.Recording.Complete = true;
        ctx.Recording = null;
    }

    /// <summary>What raylib's BeginDrawing sets up, so canvases and overlays drawn after the cameras work in screen pixels.</summary>
    internal static void RestoreScreenSpace() => GpuState.RestoreScreenSpace();

    private void RenderCamera(Camera cam, List<Renderer> renderers, ScreenState screen)
    {
        var ctx = _ctx;
        var targets = CameraTargets.For(ctx, cam, screen);
        ctx.BeginCamera(cam, targets.Width, targets.Height);
        CullingPass.Collect(ctx, cam, renderers);
        Timing?.Mark(cam.IsMain ? "main culling" : "other culling");
        ctx.SoftDepth = SoftParticleDepthPass.Wanted(ctx, cam) ? _softParticleDepth.Draw(ctx, cam, targets.Width, targets.Height) : null;
        Timing?.Mark("soft-particle depth");

        GpuState.BeginTarget(targets.Scene);
        SkyPass.Clear(cam);
        GpuState.ApplyMatrices(ctx.Frame.View, ctx.Frame.Projection);
        var sky = SkyPass.SkyOf(ctx, cam);
        if (ctx.Recording != null && cam.IsMain && cam.ReplacementShader == null) RecordCamera(ctx.Recording);
        var skyLast = sky != null && SkyPass.DrawsLast(sky, targets.Scene);
        if (sky != null && !skyLast) SkyPass.Draw(ctx, sky);
        Timing?.Mark(cam.IsMain ? "clear and sky" : "other clear");
        OpaquePass.Draw(ctx, cam);
        ctx.RecordInto = null;
        Timing?.Mark(cam.IsMain ? "opaque" : "other opaque");
        if (skyLast) SkyPass.Draw(ctx, sky!);
        Timing?.Mark(cam.IsMain ? "sky after opaque" : "other sky");
        _transparent.Draw(ctx, cam);
        Timing?.Mark(cam.IsMain ? "transparent" : "other transparent");
        GpuState.EndTarget(ctx, targets.Scene);
        if (ctx.SoftDepth != null)
        {
            RenderTexture.ReleaseTemporary(ctx.SoftDepth);
            ctx.SoftDepth = null;
        }

        if (ctx.Outlined.Count > 0 && cam.ReplacementShader == null) _outline.Draw(ctx, targets.Scene, targets.Width, targets.Height);
        Timing?.Mark("outline");
        _post.Draw(targets);
        Timing?.Mark("post and upscale");
        GpuState.Reset();
    }

    /// <summary>The main camera's lighting and view into the recording; its opaque pass is copied in as it draws.</summary>
    private void RecordCamera(FrameRecording recording)
    {
        var s = _service.Settings;
        var sun = _service.Sun;
        ref readonly var frame = ref _ctx.Frame;
        recording.View = frame.View;
        recording.Projection = frame.Projection;
        recording.CameraPosition = frame.Position;
        recording.LightDirection = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        recording.LightColor = sun != null ? MeshDraws.Vec3(sun.Color) * sun.Intensity : Vector3.Zero;
        recording.AmbientSky = MeshDraws.Vec3(s.AmbientSkyColor);
        recording.AmbientGround = MeshDraws.Vec3(s.AmbientGroundColor);
        recording.FogColor = MeshDraws.Vec3(s.FogColor);
        recording.FogRange = s.Fog ? new Vector2(s.FogStartDistance, s.FogEndDistance) : new Vector2(1e6f, 2e6f);
        _ctx.RecordInto = recording.Opaque;
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) =>
        _blitter.Blit(source, destination, material, pass);

    /// <summary>A blit that covers only <paramref name="pixels"/> of the destination (from its bottom-left); texture coordinates still run 0..1 over that region.</summary>
    public void BlitRegion(Texture source, RenderTexture? destination, Material material, int pass, Rect pixels) =>
        _blitter.BlitRegion(source, destination, material, pass, pixels);

    public void Clear(RenderTexture target, Color color) => _blitter.Clear(target, color);

    public void Dispose()
    {
        _ctx.ShadowMap?.Release();
        _ctx.ShadowMap = null;
    }
}
