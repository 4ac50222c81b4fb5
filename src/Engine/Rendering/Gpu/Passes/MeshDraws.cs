using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// Meshes and batches onto the GPU for every pass: the program, its material and per-frame
/// uniforms (set once per camera), the shadow map, the low-detail copy a distant mesh is drawn
/// with, and the frame recording benchmarks ask for.
/// </summary>
internal static unsafe class MeshDraws
{
    /// <summary>
    /// A round surface drawn smaller than this radius in pixels (shadow-map texels in the shadow
    /// pass) is drawn with its mesh's low-detail copy: its facets then stray under half a pixel.
    /// </summary>
    private const float LowDetailPixels = 6f;

    /// <summary>Under this radius in pixels the low-detail copy's own, coarser copy is drawn, where it has one.</summary>
    private const float FarDetailPixels = 3.5f;

    /// <summary>Under this radius in pixels the far copy's own distant copy (four sides) is drawn, where it has one.</summary>
    private const float DistantDetailPixels = 1.7f;

    public static void DrawRenderer(FrameContext ctx, Renderer r, Camera cam)
    {
        if (r is not MeshRenderer mr || mr.Mesh == null) return;
        var materials = mr.SharedMaterials;
        var world = mr.DrawMatrix;
        for (var m = 0; m < materials.Length; m++)
        {
            var material = materials[m];
            if (material == null) continue;
            if (cam.ReplacementShader != null)
            {
                var sub = cam.ReplacementShader.FindReplacement(material.Shader, cam.ReplacementTag!);
                if (sub == null) continue;
                for (var p = 0; p < sub.Passes.Count; p++) DrawMesh(ctx, mr.Mesh, material, sub.Passes[p], world, mr.ReceiveShadows);
            }
            else
            {
                var passes = material.Shader.Passes;
                for (var p = 0; p < passes.Count; p++) DrawMesh(ctx, mr.Mesh, material, passes[p], world, mr.ReceiveShadows);
            }
        }
    }

    /// <summary>The mesh to draw at this distance: its low-detail copy where that cannot be told from it.</summary>
    public static Mesh Detailed(FrameContext ctx, Mesh mesh, in Matrix4x4 world)
    {
        if (mesh.LowDetail is not { } low) return mesh;
        var distance = ctx.OrthographicDetail ? 1f : MathF.Max(Vector3.Distance(world.Translation, ctx.Frame.Position), 0.01f);
        var pixels = mesh.RoundRadius * MeshShapes.LargestScale(world) * ctx.PixelsPerMetre / distance;
        if (pixels >= LowDetailPixels) return mesh;
        if (pixels >= FarDetailPixels || low.LowDetail is not { } far) return low;
        return pixels < DistantDetailPixels && far.LowDetail is { } distant ? distant : far;
    }

    /// <summary>Uploads and draws the current pass's batches: with their materials' passes, or all with <paramref name="depthPass"/>.</summary>
    public static void DrawBatches(FrameContext ctx, ShaderPass? depthPass)
    {
        var batcher = ctx.Batcher;
        var stats = ctx.Service.Stats;
        for (var i = 0; i < batcher.Count; i++)
        {
            var batch = batcher[i];
            if (batch.VertexCount == 0) continue;
            var before = Stopwatch.GetTimestamp();
            batch.Upload();
            stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            stats.BatchedRenderers += batch.Parts;
            stats.Batches++;
            if (ctx.RecordInto != null) Record(ctx, batch.Positions, batch.PositionsOnly ? default : batch.Normals, batch.Indices, Matrix4x4.Identity, batch.Material);
            if (depthPass != null)
            {
                DrawGpu(ctx, ref batch.Gpu!.Handle, batch.TriangleCount, null, depthPass, Matrix4x4.Identity, false);
                continue;
            }

            var passes = batch.Material!.Shader.Passes;
            for (var p = 0; p < passes.Count; p++) DrawGpu(ctx, ref batch.Gpu!.Handle, batch.TriangleCount, batch.Material, passes[p], Matrix4x4.Identity, batch.ReceiveShadows);
        }
    }

    public static void DrawMesh(FrameContext ctx, Mesh mesh, Material? material, ShaderPass pass, in Matrix4x4 world, bool receiveShadows)
    {
        if (ctx.RecordInto != null) Record(ctx, mesh.Vertices, material == null ? default : mesh.Normals, mesh.Indices, world, material);
        DrawGpu(ctx, ref GpuMesh.For(mesh).Handle, mesh.TriangleCount, material, pass, world, receiveShadows);
    }

    private static void DrawGpu(FrameContext ctx, ref Raylib_cs.Mesh handle, int triangles, Material? material, ShaderPass pass, in Matrix4x4 world, bool receiveShadows)
    {
        var program = GpuProgram.For(pass);
        if (program == null) return;
        GpuState.Apply(pass.State, ctx.BlendOpaquePasses);
        ref var scratch = ref GpuContext.Scratch;
        program.BindMaterial(material, ctx.Service.Globals, ref scratch);
        SetFrameUniforms(ctx, program);
        var receive = receiveShadows ? 1f : 0f;
        if (program.Frame.ReceiveShadows >= 0) Rlgl.SetUniform(program.Frame.ReceiveShadows, &receive, (int)ShaderUniformDataType.Float, 1);
        if (program.ShadowMapLoc >= 0) scratch.Maps[GpuProgram.ShadowSlot].Texture.Id = ctx.ShadowMap is { IsCurrent: true } sm ? sm.DepthBuffer : Texture2D.White.BindableId();
        var before = Stopwatch.GetTimestamp();
        Raylib.DrawMesh(handle, scratch, Projection.ToRaylib(world));
        var stats = ctx.Service.Stats;
        stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        stats.DrawCalls++;
        stats.Triangles += triangles;
    }

    /// <summary>The camera, light, fog, screen, depth and shadow uniforms, once per program per camera.</summary>
    public static void SetFrameUniforms(FrameContext ctx, GpuProgram program)
    {
        if (program.FrameStamp == ctx.FrameStamp) return;
        program.FrameStamp = ctx.FrameStamp;
        var f = program.Frame;
        var s = ctx.Service.Settings;
        var sun = ctx.Service.Sun;
        ref readonly var frame = ref ctx.Frame;
        var lightDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var lightColor = sun != null ? Vec3(sun.Color) * sun.Intensity : Vector3.Zero;
        SetVec3(f.CameraPosition, frame.Position);
        SetVec3(f.LightDirection, lightDir);
        SetVec3(f.LightColor, lightColor);
        SetVec3(f.AmbientSky, Vec3(s.AmbientSkyColor));
        SetVec3(f.AmbientGround, Vec3(s.AmbientGroundColor));
        SetVec4(f.FogColor, new Vector4(Vec3(s.FogColor), 1f));
        SetVec4(f.FogParams, new Vector4(s.FogStartDistance, s.FogEndDistance, s.Fog ? 1f : 0f, 0f));
        SetVec4(f.ScreenParams, new Vector4(frame.Width, frame.Height, 1f / Math.Max(frame.Width, 1), 1f / Math.Max(frame.Height, 1)));
        SetVec4(f.DepthParams, new Vector4(frame.Near, frame.Far, 1f / MathF.Max(s.SoftParticleDistance, 1e-3f), ctx.SoftDepth != null ? 1f : 0f));
        if (f.Time >= 0)
        {
            var t = Time.TimeSinceStart;
            Rlgl.SetUniform(f.Time, &t, (int)ShaderUniformDataType.Float, 1);
        }

        if (f.InverseViewProjection >= 0)
        {
            Matrix4x4.Invert(frame.ViewProjection, out var inv);
            Rlgl.SetUniformMatrix(f.InverseViewProjection, Projection.ToRaylib(inv));
        }

        if (f.ShadowMatrix >= 0) Rlgl.SetUniformMatrix(f.ShadowMatrix, Projection.ToRaylib(ctx.ShadowMatrix));
        if (f.ShadowParams >= 0)
        {
            var mode = !ctx.ShadowsOn || sun == null ? 0f : sun.Shadows == LightShadows.Soft ? 2f : 1f;
            SetVec4(f.ShadowParams, new Vector4(sun?.ShadowStrength ?? 0f, sun?.ShadowBias ?? 0f, ctx.ShadowTexel * 1.5f, mode));
        }
    }

    public static Vector3 Vec3(Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void Record(FrameContext ctx, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices, in Matrix4x4 world, Material? material) =>
        ctx.RecordInto!.Add(new FrameRecording.Draw(positions.ToArray(), normals.ToArray(), indices.ToArray(), world, material?.Color ?? Color.White));
}
