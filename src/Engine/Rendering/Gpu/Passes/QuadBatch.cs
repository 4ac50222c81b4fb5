using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// Camera-facing quads (particles, sprites) written straight into raylib's batch under one
/// material, texture and pass, so a run of them is one draw call.
/// </summary>
internal static unsafe class QuadBatch
{
    private const int SceneDepthUnit = 7;

    /// <summary>The pass a batched material draws with: its own, or under a replacement shader the matching sub-shader's (null: not drawn).</summary>
    public static ShaderPass? PassFor(Camera cam, Material material)
    {
        if (cam.ReplacementShader == null) return material.Shader.Passes[0];
        return cam.ReplacementShader.FindReplacement(material.Shader, cam.ReplacementTag!)?.Passes[0];
    }

    public static bool Begin(FrameContext ctx, Material material, Texture? texture, ShaderPass pass)
    {
        var program = GpuProgram.For(pass);
        if (program == null) return false;
        GpuState.Apply(pass.State, ctx.BlendOpaquePasses);
        program.BindMaterial(material, ctx.Service.Globals, ref GpuContext.Scratch);
        MeshDraws.SetFrameUniforms(ctx, program);
        var tex = (texture ?? material.MainTexture ?? Texture2D.White).BindableId();
        Rlgl.SetShader(program.Handle.Id, program.Handle.Locs);
        if (program.Frame.SceneDepth >= 0) BindSceneDepth(ctx, program);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        return true;
    }

    /// <summary>
    /// The scene's depth on a texture unit of its own, which raylib's batches never touch (they
    /// use unit 0 and their extra samplers the four after it).
    /// </summary>
    private static void BindSceneDepth(FrameContext ctx, GpuProgram program)
    {
        var id = ctx.SoftDepth?.BindableId() ?? Texture2D.White.BindableId();
        Rlgl.ActiveTextureSlot(SceneDepthUnit);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
        // Switching raylib's batch shader may have drawn the last batch, which leaves no program in use.
        Rlgl.EnableShader(program.Handle.Id);
        var unit = SceneDepthUnit;
        // As an int: this binding's sampler type number is not the native library's.
        Rlgl.SetUniform(program.Frame.SceneDepth, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public static void End(FrameContext ctx)
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        var before = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        ctx.Service.Stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        ctx.Service.Stats.DrawCalls++;
    }

    /// <summary>One quad into the batch, counter-clockwise as seen along −<paramref name="halfUp"/> × <paramref name="halfRight"/>.</summary>
    public static void Quad(Vector3 c, Vector3 halfRight, Vector3 halfUp, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        Rlgl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        var p0 = c - halfRight - halfUp;
        var p1 = c + halfRight - halfUp;
        var p2 = c + halfRight + halfUp;
        var p3 = c - halfRight + halfUp;
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }
}
