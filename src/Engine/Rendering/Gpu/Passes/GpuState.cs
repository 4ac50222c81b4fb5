/*
 * Sets the GL state around each draw. A blit calls BeginTarget, then ApplyMatrices, draws, and
 * closes with EndTarget on the same target and Reset; MeshDraws calls Apply before every draw.
 * State persists in GL between calls, so each pass sets everything it depends on.
 * RestoreScreenSpace hands the window back to 2D drawing once the cameras are done.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The GL state the passes switch between: blending, culling and depth, the target drawn into, and the matrices.</summary>
internal static class GpuState
{
    /// <summary>A pass's render state; <paramref name="blendOpaquePasses"/> as <see cref="FrameContext.BlendOpaquePasses"/>.</summary>
    public static void Apply(in ShaderRenderState s, bool blendOpaquePasses)
    {
        // With blendOpaquePasses set, an Opaque pass takes the other branch and falls to the
        // default case there, blending by alpha.
        if (s.Blend == Engine.Rendering.BlendMode.Opaque && !blendOpaquePasses)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(s.Blend switch
            {
                Engine.Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                Engine.Rendering.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                _ => Raylib_cs.BlendMode.Alpha,
            });
        }

        switch (s.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                // Front culling passes 0 and back culling passes 1; the face is set each time
                // because the last choice persists.
                Rlgl.SetCullFace(0);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
        }

        if (s.DepthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        if (s.DepthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    /// <summary>
    /// The blend mode here is Alpha, so the false for blendOpaquePasses has no effect.
    /// </summary>
    public static void Reset() => Apply(new ShaderRenderState(Engine.Rendering.BlendMode.Alpha, CullMode.Back, true, false), false);

    public static void BeginTarget(RenderTexture? target)
    {
        // A null target, or one whose Target() is null, means the window.
        var gpu = target?.Target();
        if (gpu != null)
        {
            Raylib.BeginTextureMode(gpu.AsRaylib());
            return;
        }

        // Queued vertices must be drawn before the viewport changes, or they would land in the new
        // one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public static void EndTarget(FrameContext ctx, RenderTexture? target)
    {
        var before = Stopwatch.GetTimestamp();
        // Must see the same target as BeginTarget, so that texture mode is ended only if it was
        // begun. Both branches flush the batch, and that time counts as DriverMs.
        if (target?.Target() != null) Raylib.EndTextureMode();
        else Rlgl.DrawRenderBatchActive();
        ctx.Service.Stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
    }

    /// <summary>
    /// Raylib.DrawMesh reads these matrices when it draws, so they must be set first. Blits pass
    /// identity for both, leaving the quad in clip space.
    /// </summary>
    public static void ApplyMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.SetMatrixProjection(Projection.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Projection.ToRaylib(view));
    }

    /// <summary>What raylib's BeginDrawing sets up, so canvases and overlays drawn after the cameras work in screen pixels.</summary>
    public static void RestoreScreenSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        float w = Raylib.GetScreenWidth();
        float h = Raylib.GetScreenHeight();
        // Maps pixels to clip space with y pointing down. At w = 800, x = 0 gives -1 and x = 800
        // gives 2 - 1 = 1; y = 0 gives 1, the top, and y = h gives -1.
        var ortho = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, -2f / h, 0, 0,
            0, 0, -2f, 0,
            -1f, 1f, -1f, 1f);
        Rlgl.SetMatrixProjection(Projection.ToRaylib(ortho));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }
}
