using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>One texture onto a target (or the window) through a material's pass, over the whole target or a region of it.</summary>
internal sealed class Blitter(FrameContext ctx)
{
    private static readonly int MainTexTexelSizeId = Shader.PropertyToId("_MainTex_TexelSize");

    private readonly Material _copyMaterial = new(BuiltinShaders.Copy);

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) =>
        BlitQuad(source, destination, material, pass, Matrix4x4.Identity);

    /// <summary>A blit that covers only <paramref name="pixels"/> of the destination (from its bottom-left); texture coordinates still run 0..1 over that region.</summary>
    public void BlitRegion(Texture source, RenderTexture? destination, Material material, int pass, Rect pixels)
    {
        var width = destination?.Width ?? Raylib.GetScreenWidth();
        var height = destination?.Height ?? Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0 || pixels.Width <= 0 || pixels.Height <= 0) return;
        // The unit quad spans -1..1; scale and move it onto the region in clip space.
        var sx = pixels.Width / width;
        var sy = pixels.Height / height;
        var cx = (pixels.X + pixels.Width * 0.5f) / width * 2f - 1f;
        var cy = (pixels.Y + pixels.Height * 0.5f) / height * 2f - 1f;
        BlitQuad(source, destination, material, pass, Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateTranslation(cx, cy, 0f));
    }

    /// <param name="scissor">When it has an area, only these destination pixels (from the bottom-left) are drawn.</param>
    public void BlitQuad(Texture source, RenderTexture? destination, Material? material, int pass, in Matrix4x4 quad, Rect scissor = default)
    {
        var m = material ?? _copyMaterial;
        if ((uint)pass >= (uint)m.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"Shader '{m.Shader.Name}' has {m.Shader.PassCount} passes; pass {pass} does not exist.");
        m.SetTexture(Material.MainTexId, source);
        m.SetVector(MainTexTexelSizeId, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        GpuState.BeginTarget(destination);
        GpuState.ApplyMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        var scissored = scissor.Width > 0 && scissor.Height > 0;
        if (scissored)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)scissor.X, (int)scissor.Y, (int)scissor.Width, (int)scissor.Height);
        }

        MeshDraws.DrawMesh(ctx, ctx.FullScreenQuad, m, m.Shader.Passes[pass], quad, false);
        if (scissored) Rlgl.DisableScissorTest();
        GpuState.EndTarget(ctx, destination);
        GpuState.Reset();
        // A blit made after the cameras (an overlay pass of the render phase) must leave the
        // screen-space matrices that canvases and overlays drawn after it expect.
        if (!ctx.RenderingCameras) GpuState.RestoreScreenSpace();
    }

    public void Clear(RenderTexture target, Color color)
    {
        GpuState.BeginTarget(target);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
        GpuState.EndTarget(ctx, target);
    }
}
