using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The camera's clear (colour, depth only, or none) and its sky, on a quad at the far plane.</summary>
internal static class SkyPass
{
    private static readonly Matrix4x4 FarPlane = Matrix4x4.CreateTranslation(0f, 0f, 1f);

    public static void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>The sky material this camera draws, or null (another clear, or a replacement shader).</summary>
    public static Material? SkyOf(FrameContext ctx, Camera cam) =>
        cam.ClearFlags == CameraClearFlags.Skybox && cam.ReplacementShader == null ? ctx.Service.Settings.Skybox : null;

    /// <summary>
    /// A sky that tests depth goes after the opaque scene, so only the pixels it shows are
    /// shaded; into a target without a depth buffer it would cover everything, so it goes first.
    /// </summary>
    public static bool DrawsLast(Material sky, RenderTexture? sceneTarget) =>
        sky.Shader.Passes[0].State.DepthTest && (sceneTarget == null || sceneTarget.DepthBits > 0);

    /// <summary>The sky on a quad at the far plane: behind everything the scene has drawn, wherever it is drawn.</summary>
    public static void Draw(FrameContext ctx, Material sky)
    {
        var pass = sky.Shader.Passes[0];
        GpuState.ApplyMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        MeshDraws.DrawMesh(ctx, ctx.FullScreenQuad, sky, pass, FarPlane, false);
        GpuState.ApplyMatrices(ctx.Frame.View, ctx.Frame.Projection);
        GpuState.Reset();
    }
}
