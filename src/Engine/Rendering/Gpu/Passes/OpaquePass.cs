namespace Engine.Rendering;

/// <summary>
/// The opaque list front to back. Without a replacement shader, renderers of one small mesh
/// and one material go into batches by material, drawn after the rest of the list.
/// </summary>
internal static class OpaquePass
{
    public static void Draw(FrameContext ctx, Camera cam)
    {
        var opaque = ctx.Opaque;
        if (cam.ReplacementShader != null)
        {
            for (var i = 0; i < opaque.Count; i++) MeshDraws.DrawRenderer(ctx, opaque[i], cam);
            return;
        }

        ctx.Batcher.BeginPass(positionsOnly: false);
        for (var i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            if (r is MeshRenderer { Mesh: { } mesh } mr && Batchable(mr, mesh))
            {
                var world = mr.DrawMatrix;
                ctx.Batcher.Add(MeshDraws.Detailed(ctx, mesh, world), world, mr.SharedMaterials[0], mr.ReceiveShadows);
            }
            else
            {
                MeshDraws.DrawRenderer(ctx, r, cam);
            }
        }

        MeshDraws.DrawBatches(ctx, null);
    }

    /// <summary>
    /// One material whose passes all test and write depth with the usual blending: such draws
    /// come out the same in any order, so they may be joined.
    /// </summary>
    private static bool Batchable(MeshRenderer r, Mesh mesh)
    {
        if (!MeshBatcher.Accepts(mesh)) return false;
        var materials = r.SharedMaterials;
        if (materials.Length != 1 || materials[0] is not { } material) return false;
        var passes = material.Shader.Passes;
        for (var p = 0; p < passes.Count; p++)
        {
            var st = passes[p].State;
            if (!st.DepthTest || !st.DepthWrite || st.Blend is not (Engine.Rendering.BlendMode.Opaque or Engine.Rendering.BlendMode.Alpha)) return false;
        }

        return true;
    }
}
