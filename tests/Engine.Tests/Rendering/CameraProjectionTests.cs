/*
 * Pins Camera's conversions between world, viewport and screen space for a 540 by 960 portrait
 * view. Viewport coordinates run from 0 to 1 from the bottom left with depth in Z, and screen
 * coordinates scale X and Y to pixels. MakeCamera builds an aimed camera, and the tests compare
 * the conversions with one another and with geometry worked by hand. The final test covers which
 * camera Camera.Main returns.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 at, Vector3 lookAt, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        var cam = o.AddScript<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void The_ray_through_the_viewport_centre_runs_along_the_camera_forward_from_the_near_plane()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(4, 0, -7));
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-4f);
        // Only the centre ray starts exactly NearClipPlane away from the camera; a ray through any
        // other point meets the near plane farther out.
        Assert.Equal(cam.NearClipPlane, Vector3.Distance(cam.Transform.Position, ray.Origin), 3);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    public static TheoryData<float, float, float> ViewportPoints => new()
    {
        { 0.5f, 0.5f, 5f },
        { 0f, 0f, 1f },
        { 1f, 1f, 40f },
        { 0.1f, 0.9f, 12.5f },
        { 0.8f, 0.3f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ViewportPoints))]
    public void World_to_viewport_undoes_viewport_to_world_and_the_ray_passes_through_the_point(float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(-3, 5, 8), new Vector3(0, 1, 0), fov: 50f);
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(depth, back.Z, 3);

        var ray = cam.ViewportPointToRay(new Vector3(x, y, 0));
        var toPoint = world - ray.Origin;
        // The cross product of two unit vectors is as long as the sine of the angle between them,
        // so a length near zero means they are parallel.
        Assert.True(Vector3.Cross(Vector3.Normalize(toPoint), ray.Direction).Length() < 1e-3f, "the point lies on the ray");
    }

    [Fact]
    public void Screen_coordinates_are_pixels_from_the_bottom_left()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, -10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, -10));
        // The point has no sideways offset, so X is half of 540; Y must exceed 480, half of 960,
        // because it grows upwards.
        Assert.Equal(270f, above.X, 2);
        Assert.True(above.Y > 480f, "a point above the view centre is higher on the screen");
        Assert.True(right.X > 270f);

        var fromScreen = cam.ScreenPointToRay(new Vector2(above.X, above.Y));
        // Dividing the pixels by the screen size gives the viewport point, so both routes must
        // produce the same ray. The check after that ties it to the world point the pixels came
        // from.
        var fromViewport = cam.ViewportPointToRay(new Vector3(above.X / 540f, above.Y / 960f, 0));
        Assert.True(Vector3.Distance(fromScreen.Direction, fromViewport.Direction) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 1, -10)), fromScreen.Direction) < 1e-3f);
    }

    [Fact]
    public void The_top_of_the_viewport_is_at_half_the_field_of_view_and_the_side_follows_the_aspect()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1), fov: 60f);
        var top = cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0)).Direction;
        // The camera looks along -Z, so the angle above its axis is atan2(y, -z). The field of
        // view is vertical, which puts the top edge at half of 60 degrees.
        Assert.Equal(30f, MathF.Atan2(top.Y, -top.Z) * MathUtil.Rad2Deg, 2);
        var side = cam.ViewportPointToRay(new Vector3(1f, 0.5f, 0)).Direction;
        // The aspect scales the tangent, not the angle: 0.577 times 0.5625 is about 0.325, or
        // roughly 18 degrees instead of 30.
        Assert.Equal(MathF.Tan(30f * MathUtil.Deg2Rad) * 540f / 960f, side.X / -side.Z, 3);
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_pixels_on_the_texture_and_points_behind_have_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        cam.TargetTexture = new RenderTexture(200, 100);
        // 200 by 100 replaces the screen's 0.5625, and the centre pixel moves to (100, 50)
        // accordingly.
        Assert.Equal(2f, cam.Aspect);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, -3));
        Assert.Equal(100f, centre.X, 3);
        Assert.Equal(50f, centre.Y, 3);
        // The sign of Z is what tells a caller that a point is behind the camera; X and Y alone
        // would not reveal it.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, 3)).Z < 0f);
        Assert.False(cam.TargetTexture.IsCreated, "headless runs never make GPU resources");
    }

    [Fact]
    public void Camera_main_prefers_the_marked_camera_and_ignores_disabled_ones()
    {
        var a = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        var b = MakeCamera(Vector3.One, -Vector3.UnitZ);
        // Neither camera is marked yet and a, made first, is returned. Disabling b at the end
        // leads back here even though b keeps its mark.
        Assert.Same(a, Camera.Main);
        b.IsMain = true;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
    }
}
