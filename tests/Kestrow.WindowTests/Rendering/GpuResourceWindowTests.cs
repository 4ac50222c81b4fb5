using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Rendering;

/// <summary>
/// A level builds meshes of its own (ground, obstacles, merged pieces) and is destroyed and built
/// again every round: the GPU copies of those meshes must go with it, while the engine's shared
/// primitives stay uploaded for everything else that draws them.
/// </summary>
public sealed class GpuResourceWindowTests
{
    [SkippableFact]
    public void A_level_built_and_destroyed_again_and_again_leaves_the_gpu_resources_where_they_were()
    {
        WindowTestDisplay.Require();
        using var window = RenderWindow.Open();
        RenderWindow.AddCameraAndSun(new Vector3(0, 6, 14), new Vector3(0, 0, 0));
        var grey = RenderWindow.Lit(new Color(0.7f, 0.7f, 0.7f));
        // Draws the shared box all through the test, so freeing it with a level would show.
        Unbatched(RenderWindow.AddShape("Marker", Mesh.Primitive(PrimitiveShape.Box), grey, new Vector3(0, 4, 0)));
        window.Host.RunFrames(2);

        int? afterFirstRound = null;
        for (var round = 1; round <= 4; round++)
        {
            var level = BuildLevel(grey);
            window.Host.RunFrames(2);
            var whileAlive = Graphics.Stats.GpuResources;

            SceneObject.Destroy(level);
            window.Host.RunFrames(2);
            var afterDestroy = Graphics.Stats.GpuResources;

            // The level's own meshes (a dozen and more) were released; a shared one it also drew was not.
            Assert.True(afterDestroy <= whileAlive - 12, $"round {round}: {whileAlive} GPU resources with the level, {afterDestroy} after it was destroyed");
            afterFirstRound ??= afterDestroy;
            Assert.Equal(afterFirstRound.Value, afterDestroy);
        }
    }

    [SkippableFact]
    public void A_mesh_still_drawn_by_another_renderer_stays_uploaded_when_one_of_its_renderers_goes()
    {
        WindowTestDisplay.Require();
        using var window = RenderWindow.Open();
        RenderWindow.AddCameraAndSun(new Vector3(0, 6, 14), new Vector3(0, 0, 0));
        var grey = RenderWindow.Lit(new Color(0.7f, 0.7f, 0.7f));
        var pillar = Detailed(1f);
        var left = RenderWindow.AddShape("Left", pillar, grey, new Vector3(-2, 1.5f, 0));
        var right = RenderWindow.AddShape("Right", pillar, grey, new Vector3(2, 1.5f, 0));
        window.Host.RunFrames(2);
        var both = Graphics.Stats.GpuResources;

        SceneObject.Destroy(left.SceneObject);
        window.Host.RunFrames(2);
        Assert.Equal(both, Graphics.Stats.GpuResources);

        // The last renderer letting go of the pillar frees it (and the simpler copy the shadow map drew).
        right.Mesh = null;
        window.Host.RunFrames(2);
        Assert.True(Graphics.Stats.GpuResources < both, $"{both} GPU resources with the pillar drawn, {Graphics.Stats.GpuResources} after its last renderer let it go");
    }

    [SkippableFact]
    public void A_destroyed_level_s_own_textures_leave_the_gpu_once_nothing_can_reach_them()
    {
        WindowTestDisplay.Require();
        using var window = RenderWindow.Open();
        RenderWindow.AddCameraAndSun(new Vector3(0, 6, 14), new Vector3(0, 0, 0));
        window.Host.RunFrames(2);

        int? afterFirstRound = null;
        for (var round = 1; round <= 4; round++)
        {
            var whileAlive = BuildTexturedLevelThenDestroyIt(window);
            window.Host.RunFrames(2);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            window.Host.RunFrames(2);
            var afterCollection = Graphics.Stats.GpuResources;

            // Six textures made for the level alone; once they are garbage nothing else could free their copies.
            Assert.True(afterCollection <= whileAlive - 6, $"round {round}: {whileAlive} GPU resources with the level, {afterCollection} after it was destroyed and collected");
            afterFirstRound ??= afterCollection;
            Assert.Equal(afterFirstRound.Value, afterCollection);
        }
    }

    /// <summary>Builds a level whose materials each carry a texture of their own, draws it, destroys it and keeps nothing of it; the GPU resources while it was drawn.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int BuildTexturedLevelThenDestroyIt(RenderWindow window)
    {
        var root = new SceneObject("Textured level");
        for (var i = 0; i < 6; i++)
        {
            var material = RenderWindow.Lit(new Color(0.8f, 0.8f, 0.8f));
            material.MainTexture = Texture2D.SoftCircle(16 + i);
            var shape = RenderWindow.AddShape($"Tile {i}", Mesh.Primitive(PrimitiveShape.Box), material, new Vector3(-5 + i * 2, 0.5f, 0));
            shape.Transform.SetParent(root.Transform, true);
        }

        window.Host.RunFrames(2);
        var whileAlive = Graphics.Stats.GpuResources;
        SceneObject.Destroy(root);
        return whileAlive;
    }

    /// <summary>A sphere of too many vertices to be batched with others: it is drawn from a GPU copy of its own.</summary>
    private static Mesh Detailed(float radius) => Mesh.Sphere(radius, 40, 60);

    /// <summary>Two materials keep a renderer out of the batches, so even a small mesh is uploaded for it.</summary>
    private static MeshRenderer Unbatched(MeshRenderer r)
    {
        r.SharedMaterials = [r.SharedMaterials[0], r.SharedMaterials[0]];
        return r;
    }

    /// <summary>Ground, obstacles each with a mesh of its own size, a merged piece and a shared primitive, under one root.</summary>
    private static SceneObject BuildLevel(Material material)
    {
        var root = new SceneObject("Level");
        MeshRenderer Add(string name, Mesh mesh, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.Position = at;
            return MeshRenderer.Add(o, mesh, material);
        }

        Add("Ground", Mesh.Plane(new Vector2(30, 30), 60), Vector3.Zero);
        for (var i = 0; i < 12; i++) Add($"Obstacle {i}", Detailed(0.3f + i * 0.02f), new Vector3(-6 + i, 0.5f, -2));
        Unbatched(Add("Merged", Mesh.Merge("Fence", [(Mesh.Box(new Vector3(0.2f, 1, 0.2f)), Matrix4x4.Identity), (Mesh.Box(new Vector3(3, 0.2f, 0.2f)), Matrix4x4.CreateTranslation(0, 0.8f, 0))]), new Vector3(0, 0, 3)));
        Unbatched(Add("Crate", Mesh.Primitive(PrimitiveShape.Box), new Vector3(-3, 0.5f, 2)));
        return root;
    }
}
