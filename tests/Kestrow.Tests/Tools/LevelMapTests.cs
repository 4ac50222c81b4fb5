/*
 * Draws levels to PNG files and checks them by decoding the image and reading pixels. The first
 * test builds a small level in code, draws it through LevelMap, and uses PixelOf to turn world
 * positions into the pixels to look at. The second runs the --map command on the shipped levels,
 * checking the image size and the refusal of an unknown number. Files go to a temporary folder
 * that is disposed after each test.
 */
using System.Numerics;
using Kestrow.Desktop;
using Kestrow.Levels;
using Kestrow.Tests.AppCore;
using Kestrow.Tools;
using SkiaSharp;

namespace Kestrow.Tests.Tools;

public sealed class LevelMapTests : IDisposable
{
    private readonly TempDir _dir = new("level-map");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Places an object on the ground plane: the two numbers are world X and Z, and the height is
    /// 0.
    /// </summary>
    private static PlacedObject At(string template, float x, float z) => new() { Template = template, Position = new Vector3(x, 0, z) };

    /// <summary>A lane with two stops: two enemies at the first, one at the second, a barrel, a crate and an obstacle.</summary>
    private static LevelFile Fixture() => new()
    {
        Name = "Fixture",
        Ground = [new LevelShape { Position = new Vector3(0, -1, -15), Size = new Vector3(12, 1, 40) }],
        Obstacles = [new LevelShape { Position = new Vector3(3, 0, -12), Size = new Vector3(2, 2, 2) }],
        WalkableArea = [new WalkableArea { Outline = [new(-6, 4), new(6, 4), new(6, -34), new(-6, -34)] }],
        PlayerSpawn = new LevelPose { Position = new Vector3(0, 0, 2) },
        Route =
        [
            new ShootingPointData { Position = new Vector3(0, 0, -4), Enemies = [At("Enemy", -4, -20), At("Enemy", 4, -22)], Barrels = [At("ExplosiveBarrel", -3, -9)] },
            new ShootingPointData { Position = new Vector3(0, 0, -16), Enemies = [At("Enemy", 0, -30)], Props = [At("Crate", 2, -19)] },
        ],
    };

    /// <summary>
    /// Each channel may differ by 24 out of 255, which absorbs blending at edges; alpha is ignored.
    /// Two style colours closer than that in all three channels would count as the same, and the
    /// checks could not tell them apart.
    /// </summary>
    private static bool Near(SKColor pixel, ScottPlot.Color expected) =>
        Math.Abs(pixel.Red - expected.R) <= 24 && Math.Abs(pixel.Green - expected.G) <= 24 && Math.Abs(pixel.Blue - expected.B) <= 24;

    [Fact]
    public void The_map_draws_each_stop_enemy_barrel_and_crate_where_the_level_places_it()
    {
        var level = Fixture();
        var path = _dir.File("fixture.png");
        using var map = LevelMap.Of(level, "Fixture");
        // PixelOf has to answer for this 600 by 900 size, since its results index the decoded
        // image.
        map.Save(path, 600, 900);
        using var image = SKBitmap.Decode(path);
        SKColor PixelAt(Vector3 p)
        {
            var (x, y) = map.PixelOf(p);
            return image.GetPixel((int)MathF.Round(x), (int)MathF.Round(y));
        }

        // Each enemy in its stop's colour, at its own place and not at the other stop's enemies' places.
        var first = LevelMapStyle.PointColour(0);
        // The argument is the stop's index in Route, so 0 and 1 match the Route[0] and Route[1]
        // enemies checked below.
        var second = LevelMapStyle.PointColour(1);
        Assert.True(Near(PixelAt(level.Route[0].Enemies[0].Position), first));
        Assert.True(Near(PixelAt(level.Route[0].Enemies[1].Position), first));
        Assert.True(Near(PixelAt(level.Route[1].Enemies[0].Position), second));
        // Shows that the two stop colours really differ by more than the tolerance; without it the
        // checks above could pass with one colour for both stops.
        Assert.False(Near(PixelAt(level.Route[1].Enemies[0].Position), first));
        Assert.True(Near(PixelAt(level.Route[0].Barrels[0].Position), LevelMapStyle.Barrel));
        Assert.True(Near(PixelAt(level.Route[1].Props[0].Position), LevelMapStyle.Prop));
        Assert.True(Near(PixelAt(level.Obstacles[0].Position), LevelMapStyle.Obstacle));
        Assert.True(Near(PixelAt(level.PlayerSpawn!.Position), LevelMapStyle.Spawn));

        // The stops are numbered in white discs ringed in their colour; the lane runs up the page.
        var (_, y1) = map.PixelOf(level.Route[0].Position);
        var (_, y2) = map.PixelOf(level.Route[1].Position);
        // Image rows count downwards, so a smaller y is higher up. The stops lie at Z -4 and -16,
        // which means -Z points up the page.
        Assert.True(y2 < y1, "the second stop is further up the page than the first");
        var (x, y) = map.PixelOf(level.Route[1].Position);
        // Sampled 4 px to the right of the centre, because the stop's number is drawn in the disc.
        Assert.True(Near(image.GetPixel((int)x + 4, (int)y), ScottPlot.Colors.White), "the disc is white inside");
        var ringed = false;
        // Walks right from 6 to 18 px and stops at the first match, so the disc's radius can
        // change within those limits without breaking the test.
        for (var dx = 6; dx <= 18 && !ringed; dx++) ringed = Near(image.GetPixel((int)x + dx, (int)y), second);
        Assert.True(ringed, "the second stop's disc is ringed in its colour");

        // Off the walkable area and away from everything: the ground's colour, so nothing stray is drawn.
        Assert.True(Near(PixelAt(new Vector3(-5.5f, 0, -30)), LevelMapStyle.Walkable) || Near(PixelAt(new Vector3(-5.5f, 0, -30)), LevelMapStyle.Ground));
    }

    /// <summary>
    /// The shipped list has 20 levels, so 21 is the first number past its end.
    /// </summary>
    [Fact]
    public void The_map_command_writes_a_shipped_level_and_refuses_an_unknown_one()
    {
        var path = _dir.File("level-1.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(["--map", "1", "--out", path, "--data-dir", _dir.File("data")], stdout, stderr);
        Assert.True(code == KestrowApp.ExitOk, stderr.ToString());
        using (var image = SKBitmap.Decode(path)) Assert.Equal((LevelMapCommand.Width, LevelMapCommand.Height), (image.Width, image.Height));

        // stderr gets a fresh writer as the argument is passed, so the comparison below sees only
        // this run's message.
        code = KestrowApp.Run(["--map", "21", "--out", _dir.File("none.png"), "--data-dir", _dir.File("data")], stdout, stderr = new StringWriter());
        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal("kestrow: --map: there is no level 21; assets/configs/levels.json lists 20", stderr.ToString().Trim());
        // A refused level must not leave an empty or partial image behind.
        Assert.False(File.Exists(_dir.File("none.png")));
    }
}
