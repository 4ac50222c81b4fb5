using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The opaque scene's depth at half resolution, for particles to fade against: drawn before
/// the scene, because a depth buffer cannot be read while it is being drawn into.
/// </summary>
internal sealed class SoftParticleDepthPass
{
    private readonly Material _material = new(BuiltinShaders.SceneDepth);

    /// <summary>Whether this camera draws particles that fade against the scene.</summary>
    public static bool Wanted(FrameContext ctx, Camera cam)
    {
        if (!ctx.Service.Settings.SoftParticles || cam.ReplacementShader != null) return false;
        var particles = ctx.Service.Particles;
        for (var i = 0; i < particles.Count; i++)
            if (particles[i].ParticleCount > 0 && cam.CullingMask.Contains(particles[i].SceneObject.Layer)) return true;
        return false;
    }

    /// <summary>A temporary texture the caller releases once the camera's transparent pass has read it.</summary>
    public RenderTexture Draw(FrameContext ctx, Camera cam, int width, int height)
    {
        var depth = RenderTexture.GetTemporary(Math.Max(1, width / 2), Math.Max(1, height / 2), 24);
        // Packed depth must not be blended between texels.
        depth.Filter = FilterMode.Point;
        GpuState.BeginTarget(depth);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        GpuState.ApplyMatrices(ctx.Frame.View, ctx.Frame.Projection);
        var pass = _material.Shader.Passes[0];
        ctx.Batcher.BeginPass(positionsOnly: true);
        // A particle fades only against a surface within the fade distance behind it; a surface in
        // front hides it anyway, one farther behind leaves it whole, as the cleared depth does. So
        // only what meets the particles' reach needs to be in the texture.
        var reach = ParticleReach(ctx, cam);
        // The texture is half the target's size: facets may be twice as coarse.
        var pixelsPerMetre = ctx.PixelsPerMetre;
        ctx.PixelsPerMetre *= 0.5f;
        for (var i = 0; i < ctx.Opaque.Count; i++)
        {
            if (ctx.Opaque[i] is not MeshRenderer { Mesh: { } mesh } r) continue;
            if (!r.WorldBounds.Overlaps(reach)) continue;
            var world = r.DrawMatrix;
            var drawn = MeshDraws.Detailed(ctx, mesh, world);
            if (MeshBatcher.Accepts(drawn)) ctx.Batcher.Add(drawn, world, null, false);
            else MeshDraws.DrawMesh(ctx, drawn, null, pass, world, false);
        }

        MeshDraws.DrawBatches(ctx, pass);
        ctx.PixelsPerMetre = pixelsPerMetre;
        GpuState.EndTarget(ctx, depth);
        return depth;
    }

    /// <summary>The box around every live particle this camera draws, grown by its half size and the soft-particle fade distance.</summary>
    private static Bounds ParticleReach(FrameContext ctx, Camera cam)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var fade = ctx.Service.Settings.SoftParticleDistance;
        var particles = ctx.Service.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var system = particles[i];
            if (system.ParticleCount == 0 || !cam.CullingMask.Contains(system.SceneObject.Layer)) continue;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            // A local system's particles grow with its scale.
            var scale = local ? MeshShapes.LargestScale(toWorld) : 1f;
            foreach (ref readonly var p in system.Particles)
            {
                system.Evaluate(p, out _, out var size);
                var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var grow = new Vector3(size * scale * 0.5f + fade);
                min = Vector3.Min(min, centre - grow);
                max = Vector3.Max(max, centre + grow);
            }
        }

        return new Bounds(min, max);
    }
}
