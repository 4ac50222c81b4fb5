using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// The sun's shadow map follows the view: it covers every point of the floor the camera sees
/// within the shadow distance, whichever way the camera looks, and keeps its texels where they
/// were while the camera moves a little.
/// </summary>
public sealed class ShadowFitTests
{
    private const int Texels = 1024;
    private const float Distance = 40f;

    private static readonly Quaternion Sun = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.45f, -1f, -0.35f)), Vector3.UnitY);

    // The game's camera: behind and above the player, pitched down, in a portrait window.
    private static CameraLens GameCamera(Vector3 at, float yaw = 0f, float pitch = -18f) =>
        new(at, Rotations.Euler(pitch, yaw, 0f), 60f, 540f / 960f, 0.1f, 200f);

    private static (Vector3 Centre, float Side) Fit(CameraLens lens)
    {
        Assert.True(ShadowFit.TryFit(lens, Sun, Distance, -1f, 8f, Texels, out var centre, out var side));
        return (centre, side);
    }

    private static Vector2 InLight(Vector3 p)
    {
        var l = Vector3.Transform(p, Quaternion.Inverse(Sun));
        return new Vector2(l.X, l.Y);
    }

    public static TheoryData<string, Vector3, float, float> Views => new()
    {
        { "down the road", new Vector3(0f, 2.2f, 4.5f), 0f, -18f },
        { "turned at a bend", new Vector3(12f, 2.2f, -30f), 37f, -18f },
        { "from high above (the round's end)", new Vector3(0f, 6f, 6f), 180f, -35f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_floor_point_in_view_lies_on_the_map(string view, Vector3 at, float yaw, float pitch)
    {
        var lens = GameCamera(at, yaw, pitch);
        var (centre, side) = Fit(lens);
        // Never more than the square round the whole distance that the map used to cover.
        Assert.True(side <= 2f * 0.6f * Distance, $"{view}: a side of {side} m");

        // Floor points seen through a grid of the screen, within the shadow distance.
        var seen = 0;
        for (var gx = -1f; gx <= 1f; gx += 0.1f)
        {
            for (var gy = -1f; gy <= 1f; gy += 0.1f)
            {
                var tan = MathF.Tan(lens.VerticalFov * MathUtil.Deg2Rad * 0.5f);
                var dir = Vector3.Normalize(Vector3.Transform(new Vector3(gx * tan * lens.Aspect, gy * tan, -1f), lens.Rotation));
                if (dir.Y >= -1e-3f) continue;
                var floor = lens.Position + dir * (-lens.Position.Y / dir.Y);
                var depth = Vector3.Dot(floor - lens.Position, Vector3.Transform(Rotations.Forward, lens.Rotation));
                if (depth > Distance) continue;
                seen++;
                var d = InLight(floor) - InLight(centre);
                Assert.True(MathF.Abs(d.X) <= side / 2f + 1e-3f && MathF.Abs(d.Y) <= side / 2f + 1e-3f, $"{view}: floor point {floor} is off the map");
            }
        }

        Assert.True(seen > 50, $"{view}: {seen} floor points");
    }

    [Fact]
    public void Moving_a_little_keeps_the_size_and_puts_the_centre_on_the_same_texel_grid()
    {
        var (centre, side) = Fit(GameCamera(new Vector3(0f, 2.2f, 4.5f)));
        var texel = side / Texels;
        var origin = InLight(centre);
        for (var step = 1; step <= 40; step++)
        {
            // A walk down the road with a little sway, as the player's camera makes.
            var (c, s) = Fit(GameCamera(new Vector3(0.013f * MathF.Sin(step), 2.2f, 4.5f - 0.037f * step), yaw: 0.2f * MathF.Sin(step * 0.7f)));
            Assert.Equal(side, s);
            var moved = (InLight(c) - origin) / texel;
            Assert.True(MathF.Abs(moved.X - MathF.Round(moved.X)) < 1e-2f && MathF.Abs(moved.Y - MathF.Round(moved.Y)) < 1e-2f, $"step {step}: the centre moved {moved} texels");
        }
    }

    [Fact]
    public void A_view_of_the_sky_alone_has_nothing_to_fit() =>
        Assert.False(ShadowFit.TryFit(GameCamera(new Vector3(0f, 2f, 0f), pitch: 60f) with { Far = 30f }, Sun, Distance, -1f, 1.5f, Texels, out _, out _));
}
