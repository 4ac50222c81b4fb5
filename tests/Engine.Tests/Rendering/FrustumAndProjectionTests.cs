using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class FrustumAndProjectionTests
{
    private static Vector3 Ndc(Matrix4x4 m, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    [InlineData(0f, 0f, -0.5f, -1f)]   // the near plane maps to −1 (GL clip depth)
    [InlineData(0f, 0f, -100f, 1f)]    // the far plane to +1
    public void The_perspective_matrix_maps_near_and_far_to_gl_clip_depth(float x, float y, float z, float ndcZ) =>
        Assert.Equal(ndcZ, Ndc(Projection.Perspective(60f, 1.5f, 0.5f, 100f), new Vector3(x, y, z)).Z, 4);

    [Fact]
    public void The_edges_of_the_field_of_view_map_to_the_edges_of_clip_space()
    {
        var p = Projection.Perspective(90f, 2f, 0.1f, 50f);
        Assert.Equal(1f, Ndc(p, new Vector3(0, 10, -10)).Y, 4);  // 45° up
        Assert.Equal(1f, Ndc(p, new Vector3(20, 0, -10)).X, 4);  // wider by the aspect
        var o = Projection.Orthographic(4f, 2f, 1f, 11f);
        Assert.Equal(new Vector3(1f, 1f, -1f), Ndc(o, new Vector3(2, 1, -1)));
        Assert.Equal(1f, Ndc(o, new Vector3(0, 0, -11)).Z, 4);
    }

    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        { new Vector3(0, 0, -10), new Vector3(0.5f), true },        // straight ahead
        { new Vector3(0, 0, 10), new Vector3(0.5f), false },        // behind
        { new Vector3(30, 0, -10), new Vector3(0.5f), false },      // far to the side
        { new Vector3(8, 0, -10), new Vector3(3f), true },          // straddles the side plane (x = 5.8 at this depth)
        { new Vector3(0, 0, -200), new Vector3(1f), false },        // beyond the far plane
        { new Vector3(0, 0, 0), new Vector3(0.1f), false },         // inside the near plane
        { new Vector3(0, 0, -1), new Vector3(50f, 50f, 0.1f), true }, // a wall wider than the view
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Frustum_culling_keeps_boxes_that_touch_the_view(Vector3 centre, Vector3 extents, bool visible)
    {
        var view = Projection.View(Vector3.Zero, Quaternion.Identity);
        var frustum = Frustum.FromViewProjection(view * Projection.Perspective(60f, 1f, 0.3f, 100f));
        Assert.Equal(visible, frustum.Intersects(new Bounds(centre - extents, centre + extents)));
    }
}
