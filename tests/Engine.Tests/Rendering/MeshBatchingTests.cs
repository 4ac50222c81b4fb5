/*
 * Checks that merging meshes into batches changes neither where nor how they are drawn, and that
 * round meshes carry a chain of coarser copies. A MeshBatch takes transformed vertices and shifted
 * indices after a Reset; a MeshBatcher chooses the batch for each part and is driven in the order
 * BeginFrame, BeginPass, Add, after which its batches are read by index. The low-detail tests need
 * no batcher and follow Mesh.LowDetail from copy to copy until it is null.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MeshBatchingTests
{
    /// <summary>
    /// Makes a new material on each call, so parts share an instance only where a test passes the
    /// same one on.
    /// </summary>
    private static Material Lit(Color c) => new(BuiltinShaders.Lit) { Color = c };

    [Fact]
    public void A_batched_mesh_is_where_its_transform_puts_it_with_normals_lit_as_the_gpu_would()
    {
        var box = Mesh.Box(Vector3.One);
        // Non-uniform scale: normals need the inverse transpose, not the matrix itself.
        var world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        // The scale factors multiply to 1, so the inverse exists and the fallback to the matrix
        // itself is not taken here.
        var normalMatrix = Matrix4x4.Transpose(Matrix4x4.Invert(world, out var inv) ? inv : world);
        var batch = new MeshBatch();
        batch.Reset(Lit(Color.White), true, positionsOnly: false);
        // A first box far away fills the start of the batch, so the checks below read the second
        // one at an offset and would notice a missing shift of vertices or indices.
        batch.Append(box, Matrix4x4.CreateTranslation(100, 0, 0));
        batch.Append(box, world);

        Assert.Equal(2 * box.VertexCount, batch.VertexCount);
        Assert.Equal(2 * box.Indices.Length, batch.IndexCount);
        for (var i = 0; i < box.VertexCount; i++)
        {
            var j = box.VertexCount + i;
            Assert.True(Vector3.Distance(Vector3.Transform(box.Vertices[i], world), batch.Positions[j]) < 1e-5f);
            var expected = Vector3.Normalize(Vector3.TransformNormal(box.Normals[i], normalMatrix));
            // Both sides are normalised, so only the direction counts; the batch may store normals
            // of another length.
            Assert.True(Vector3.Distance(expected, Vector3.Normalize(batch.Normals[j])) < 1e-5f);
            Assert.Equal(box.Uv[i], batch.Uv[j]);
        }

        // Each index moves up by the vertices already in the batch; without that the second box
        // would draw the first one's triangles again.
        for (var i = 0; i < box.Indices.Length; i++) Assert.Equal(box.Indices[i] + box.VertexCount, batch.Indices[box.Indices.Length + i]);
    }

    /// <summary>
    /// Colour and shadow reception split only the colour pass, since a depth-only pass writes
    /// neither. The vertex limit splits both.
    /// </summary>
    public static TheoryData<string, int, int> Groupings => new()
    {
        // case, batches in a colour pass, batches in a depth-only pass
        { "one shared material", 1, 1 },
        { "copies with the same values", 1, 1 },
        { "a copy given another colour", 2, 1 },
        { "one of them not receiving shadows", 2, 1 },
        { "more vertices than 16-bit indices reach", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void Renderers_share_a_batch_only_when_they_would_draw_alike(string name, int colourBatches, int depthBatches)
    {
        var shared = Lit(Color.FromHex("#3C8DDE"));
        // Two batches are expected for three spheres, so two of them fit under the vertex limit
        // together and the third has to open a new batch.
        var mesh = name.StartsWith("more", StringComparison.Ordinal) ? Mesh.Sphere(1f, 120, 200) : Mesh.Box(Vector3.One);
        var parts = new List<(Mesh, Material, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // The copies are separate instances with equal values, so they join one batch only if
            // materials are compared by value and not by reference.
            var material = name switch
            {
                "copies with the same values" => new Material(shared),
                "a copy given another colour" when i == 1 => new Material(shared) { Color = Color.White },
                _ => shared,
            };
            // The flag is whether the part receives shadows; it is false only for the last part of
            // the shadow case.
            parts.Add((mesh, material, !(name.StartsWith("one of", StringComparison.Ordinal) && i == 2)));
        }

        foreach (var (positionsOnly, expected) in new[] { (false, colourBatches), (true, depthBatches) })
        {
            var batcher = new MeshBatcher();
            batcher.BeginFrame();
            batcher.BeginPass(positionsOnly);
            for (var i = 0; i < parts.Count; i++) batcher.Add(parts[i].Item1, Matrix4x4.CreateTranslation(i * 3, 0, 0), parts[i].Item2, parts[i].Item3);
            Assert.True(expected == batcher.Count, $"{name}, {(positionsOnly ? "depth" : "colour")} pass: {batcher.Count} batches");
            var vertices = 0;
            for (var b = 0; b < batcher.Count; b++)
            {
                Assert.InRange(batcher[b].VertexCount, 1, Mesh.MaxVertices);
                vertices += batcher[b].VertexCount;
            }

            // No part may be lost or added twice when a batch fills up and the next one begins.
            Assert.Equal(3 * mesh.VertexCount, vertices);
        }
    }

    [Fact]
    public void Batches_are_handed_out_afresh_each_pass_and_reused_the_next_frame()
    {
        var batcher = new MeshBatcher();
        var m = Lit(Color.White);
        var seen = new HashSet<MeshBatch>();
        for (var frame = 0; frame < 2; frame++)
        {
            batcher.BeginFrame();
            batcher.BeginPass(positionsOnly: true);
            batcher.Add(Mesh.Box(Vector3.One), Matrix4x4.Identity, m, true);
            var shadow = batcher[0];
            batcher.BeginPass(positionsOnly: false);
            batcher.Add(Mesh.Box(Vector3.One), Matrix4x4.Identity, m, true);
            // A batch drawn earlier in the frame is never refilled: the driver would wait for its draw.
            Assert.NotSame(shadow, batcher[0]);
            // In the second frame this batch is a reused one, so a count of 1 also shows that the
            // part from the frame before was dropped.
            Assert.Equal(1, batcher[0].Parts);
            seen.Add(shadow);
            seen.Add(batcher[0]);
        }

        // Two passes over two frames hand out four batches, but only two distinct objects: the
        // second frame takes back those of the first.
        Assert.Equal(2, seen.Count);
    }

    public static TheoryData<string> RoundShapes => new() { "sphere", "capsule", "cylinder", "cone", "humanoid-like merge" };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Round_shapes_carry_a_low_detail_copy_of_the_same_size(string shape)
    {
        var mesh = shape switch
        {
            "sphere" => Mesh.Sphere(0.5f),
            "capsule" => Mesh.Capsule(0.1f, 0.6f),
            "cylinder" => Mesh.Cylinder(0.6f, 2.4f, 32),
            "cone" => Mesh.Cone(1f, 2f),
            _ => Mesh.Merge("limb", [(Mesh.Capsule(0.1f, 0.6f), Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(0, 0.3f, 0)), (Mesh.Box(Vector3.One * 0.2f), Matrix4x4.Identity)]),
        };
        Assert.True(mesh.RoundRadius > 0f);
        // The capsule's radius of 0.1 is scaled by 1.5 in the merge; the box adds no roundness.
        if (shape.StartsWith("humanoid", StringComparison.Ordinal)) Assert.Equal(0.15f, mesh.RoundRadius, 4);

        // The low-detail copy has under half the triangles; its far copy and that one's distant
        // copy are coarser again. Each is about as large (a little less so, the coarser it is)
        // and judged by the same radius; the distant copy ends the chain.
        var previous = mesh;
        foreach (var (copyName, tolerance) in new[] { ("low", 0.05f), ("far", 0.1f), ("distant", 0.15f) })
        {
            var copy = previous.LowDetail;
            Assert.NotNull(copy);
            // Only the first step has to halve the triangles; the later ones just have to be
            // coarser than the copy before.
            var fewer = copyName == "low" ? copy.TriangleCount * 2 < previous.TriangleCount : copy.TriangleCount < previous.TriangleCount;
            Assert.True(fewer, $"{shape}: {copyName} copy has {copy.TriangleCount} triangles against {previous.TriangleCount}");
            // The tolerance is a share of the full mesh's diagonal. For the sphere, 1 unit wide,
            // the diagonal is about 1.73, so the low copy's corner may be off by about 0.087.
            Assert.True(Vector3.Distance(mesh.Bounds.Min, copy.Bounds.Min) < tolerance * mesh.Bounds.Size.Length(), $"{shape}: {copyName} copy's bounds");
            Assert.True(Vector3.Distance(mesh.Bounds.Max, copy.Bounds.Max) < tolerance * mesh.Bounds.Size.Length(), $"{shape}: {copyName} copy's bounds");
            Assert.Equal(mesh.RoundRadius, previous.RoundRadius);
            previous = copy;
        }

        Assert.Null(previous.LowDetail);
    }

    [Fact]
    public void Shapes_already_coarse_and_changed_meshes_have_no_low_detail_copy()
    {
        Assert.Null(Mesh.Box(Vector3.One).LowDetail);
        Assert.Null(Mesh.Capsule(0.28f, 2.4f, 2, 6).LowDetail);
        var sphere = Mesh.Sphere(1f);
        // A copy made from the earlier shape could differ from the edited vertices, so a changed
        // mesh offers none.
        sphere.MarkChanged();
        Assert.Null(sphere.LowDetail);
    }
}
