using System.Numerics;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The outline round the renderers on the outline layers: their silhouettes into a mask, then a
/// composite over the scene that draws only the pixels an outline can reach.
/// </summary>
internal sealed class OutlinePass(Blitter blitter)
{
    private readonly Material _mask = new(BuiltinShaders.OutlineMask);
    private readonly Material _composite = new(BuiltinShaders.OutlineComposite);

    public void Draw(FrameContext ctx, RenderTexture? sceneTarget, int width, int height)
    {
        var mask = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.R8);
        GpuState.BeginTarget(mask);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        GpuState.ApplyMatrices(ctx.Frame.View, ctx.Frame.Projection);
        var pass = _mask.Shader.Passes[0];
        var outlined = ctx.Outlined;
        for (var i = 0; i < outlined.Count; i++)
            if (outlined[i] is MeshRenderer { Mesh: { } mesh } r) MeshDraws.DrawMesh(ctx, mesh, null, pass, r.DrawMatrix, false);
        GpuState.EndTarget(ctx, mask);
        var s = ctx.Service.Settings;
        _composite.SetColor("_OutlineColor", s.OutlineColor);
        _composite.SetFloat("_OutlineWidth", s.OutlineWidth);
        // The composite reads 32 mask texels a pixel: only the pixels an outline can reach are drawn.
        var region = Region(ctx, width, height, s.OutlineWidth + 2f);
        if (region.Width > 0 && region.Height > 0) blitter.BlitQuad(mask, sceneTarget, _composite, 0, Matrix4x4.Identity, region);
        RenderTexture.ReleaseTemporary(mask);
    }

    /// <summary>
    /// The pixels (from the bottom-left) of the outlined renderers' bounds on screen, widened by
    /// <paramref name="margin"/>; the whole image when one reaches behind the camera.
    /// </summary>
    private static Rect Region(FrameContext ctx, int width, int height, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var outlined = ctx.Outlined;
        for (var i = 0; i < outlined.Count; i++)
        {
            var b = outlined[i].WorldBounds;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), ctx.Frame.ViewProjection);
                if (clip.W <= 1e-4f) return new Rect(0, 0, width, height);
                var ndc = new Vector2(clip.X, clip.Y) / clip.W;
                var pixel = new Vector2((ndc.X * 0.5f + 0.5f) * width, (ndc.Y * 0.5f + 0.5f) * height);
                min = Vector2.Min(min, pixel);
                max = Vector2.Max(max, pixel);
            }
        }

        min = Vector2.Max(min - new Vector2(margin), Vector2.Zero);
        max = Vector2.Min(max + new Vector2(margin), new Vector2(width, height));
        if (max.X <= min.X || max.Y <= min.Y) return default;
        return Rect.FromMinMax(new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)));
    }
}
