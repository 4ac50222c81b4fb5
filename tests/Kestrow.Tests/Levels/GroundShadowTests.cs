using System.Numerics;
using Kestrow.Levels;

namespace Kestrow.Tests.Levels;

public sealed class GroundShadowTests
{
    private static LevelShape Box(float baseY, float height) =>
        new() { Shape = LevelShape.Kind.Box, Position = new Vector3(0f, baseY, 0f), Size = new Vector3(10f, height, 10f) };

    private static LevelShape Cylinder(float baseY, float height) =>
        new() { Shape = LevelShape.Kind.Cylinder, Position = new Vector3(0f, baseY, 0f), Radius = 2f, Height = height };

    private static LevelShape Ramp(float baseY, float rise) =>
        new() { Shape = LevelShape.Kind.Ramp, Position = new Vector3(0f, baseY, 0f), Size = new Vector3(2f, rise, 6f) };

    public static TheoryData<string, bool> Pieces() => new()
    {
        // The main slab (top at 0) has nothing below it; everything rising above it can shade it.
        { "slab", false },
        { "second slab at the same height", false },
        { "terrace", true },
        { "round platform", true },
        { "ramp", true },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Only_ground_above_the_lowest_top_casts_shadows(string piece, bool casts)
    {
        var ground = new List<LevelShape>
        {
            Box(-1f, 1f),
            Box(-0.5f, 0.5f),
            Box(0f, 1.5f),
            Cylinder(-1f, 1.4f),
            Ramp(0f, 1f),
        };
        var names = new[] { "slab", "second slab at the same height", "terrace", "round platform", "ramp" };
        var lowest = LevelGeometry.LowestTop(ground);
        Assert.Equal(0f, lowest, 5);
        Assert.Equal(casts, LevelGeometry.CanShadowGround(ground[Array.IndexOf(names, piece)], lowest));
    }

    [Fact]
    public void A_level_without_ground_has_its_lowest_top_at_zero() => Assert.Equal(0f, LevelGeometry.LowestTop([]));
}
