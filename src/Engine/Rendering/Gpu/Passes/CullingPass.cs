using System.Diagnostics;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera's visible renderers, sorted: opaque front to back (less overdraw), transparent
/// (sprites and transparent queues) back to front (correct blending), and those on the outline layers.
/// </summary>
internal static class CullingPass
{
    private const int TransparentQueue = 2500;

    public static void Collect(FrameContext ctx, Camera cam, List<Renderer> renderers)
    {
        var started = Stopwatch.GetTimestamp();
        var service = ctx.Service;
        ctx.Opaque.Clear();
        ctx.Transparent.Clear();
        ctx.Outlined.Clear();
        var frustum = Frustum.FromViewProjection(ctx.Frame.ViewProjection);
        var mask = cam.CullingMask;
        var outlineLayers = service.Settings.OutlineLayers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var layer = r.SceneObject.Layer;
            if (!mask.Contains(layer)) continue;
            if (r is MeshRenderer { Mesh: null }) continue;
            if (!frustum.Intersects(r.WorldBounds))
            {
                service.Stats.CulledRenderers++;
                continue;
            }

            // Opaque front to back (less overdraw), transparent back to front (correct blending).
            var depth = Vector3.Dot(r.WorldBounds.Center - ctx.Frame.Position, ctx.Frame.Forward);
            if (r is SpriteRenderer || (r.SharedMaterial?.RenderQueue ?? 0) >= TransparentQueue) ctx.Transparent.Add(r, -depth);
            else ctx.Opaque.Add(r, depth);
            if (outlineLayers.Contains(layer) && r is MeshRenderer) ctx.Outlined.Add(r);
        }

        ctx.Opaque.Sort();
        ctx.Transparent.Sort();
        service.Stats.CullSortMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
