using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The sun's shadow map, once a frame before the cameras: the casters whose shadow can fall
/// inside what the main camera sees within the shadow distance, drawn from the light into a
/// depth texture fitted to that view.
/// </summary>
internal sealed class ShadowPass
{
    private readonly Material _material = new(BuiltinShaders.ShadowCaster);

    public void Draw(FrameContext ctx, Camera main, Light sun, List<Renderer> renderers)
    {
        var s = ctx.Service.Settings;
        var size = Math.Clamp(s.ShadowResolution, 256, 8192);
        if (ctx.ShadowMap == null || !ctx.ShadowMap.IsCurrent || ctx.ShadowMap.Width != size)
        {
            ctx.ShadowMap?.Release();
            ctx.ShadowMap = GpuRenderTarget.CreateDepthTexture(size);
        }

        var t = main.Transform;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        var lightRotation = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // The depth range stays that of the whole shadow distance, so the bias means the same depth
        // whatever the fit; only the square the map covers follows the view.
        var radius = s.ShadowDistance * 0.6f;
        var lens = new CameraLens(t.Position, t.Rotation, main.FieldOfView, main.Aspect, main.NearClipPlane, main.FarClipPlane);
        if (!ShadowFit.TryFit(lens, lightRotation, s.ShadowDistance, s.ShadowReceiversFromY, s.ShadowReceiversToY, size, out var centre, out var side))
        {
            // Nothing in view can take a shadow: a square round the view, snapped to whole texels.
            side = 2f * radius;
            var texel0 = side / size;
            var local = Vector3.Transform(t.Position + t.Forward * (s.ShadowDistance * 0.5f), Quaternion.Inverse(lightRotation));
            local = new Vector3(MathF.Round(local.X / texel0) * texel0, MathF.Round(local.Y / texel0) * texel0, local.Z);
            centre = Vector3.Transform(local, lightRotation);
        }

        var texel = side / size;
        ctx.ShadowTexel = texel;

        var eye = centre - dir * (radius * 3f);
        var view = Projection.View(eye, lightRotation);
        var proj = Projection.Orthographic(side, side, 0.1f, radius * 6f);
        ctx.ShadowMatrix = view * proj;

        Raylib.BeginTextureMode(ctx.ShadowMap.AsRaylib());
        Rlgl.ClearScreenBuffers();
        GpuState.ApplyMatrices(view, proj);
        if (ctx.Recording != null)
        {
            ctx.Recording.ShadowView = view;
            ctx.Recording.ShadowProjection = proj;
            ctx.Recording.ShadowSize = size;
            ctx.RecordInto = ctx.Recording.Shadow;
        }

        var frustum = Frustum.FromViewProjection(ctx.ShadowMatrix);
        // A caster matters only if its shadow can fall inside what the camera sees within the
        // shadow distance: its bounds swept away from the light must meet that part of the view.
        var seen = Frustum.FromViewProjection(Projection.View(t.Position, t.Rotation)
            * Projection.Perspective(main.FieldOfView, main.Aspect, main.NearClipPlane, MathF.Min(main.FarClipPlane, s.ShadowDistance)));
        var steepness = MathF.Max(MathF.Abs(dir.Y), 0.25f);
        var pass = _material.Shader.Passes[0];
        ctx.Batcher.BeginPass(positionsOnly: true);
        ctx.PixelsPerMetre = 1f / texel;
        ctx.OrthographicDetail = true;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true, Mesh: { } mesh } r) continue;
            if (!main.CullingMask.Contains(r.SceneObject.Layer)) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            var reach = dir * (b.Size.Length() / steepness);
            if (!seen.Intersects(new Bounds(Vector3.Min(b.Min, b.Min + reach), Vector3.Max(b.Max, b.Max + reach)))) continue;
            var world = r.DrawMatrix;
            var drawn = MeshDraws.Detailed(ctx, mesh, world);
            if (MeshBatcher.Accepts(drawn)) ctx.Batcher.Add(drawn, world, null, false);
            else MeshDraws.DrawMesh(ctx, drawn, null, pass, world, false);
            ctx.Service.Stats.ShadowCasters++;
        }

        MeshDraws.DrawBatches(ctx, pass);
        ctx.RecordInto = null;

        var flushStart = Stopwatch.GetTimestamp();
        Raylib.EndTextureMode();
        ctx.Service.Stats.DriverMs += Stopwatch.GetElapsedTime(flushStart).TotalMilliseconds;
        ctx.ShadowsOn = true;
    }
}
