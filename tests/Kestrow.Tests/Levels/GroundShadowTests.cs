/*
 * Checks which ground pieces of a level can throw a shadow on other ground. A static table pairs
 * sample shapes with the expected answer, and the theory takes the lowest top over the whole table
 * before asking about one piece, so changing any row can alter the result for the others. A
 * separate fact covers a level with no ground at all.
 */
using System.Numerics;
using Kestrow.Levels;

namespace Kestrow.Tests.Levels;

public sealed class GroundShadowTests
{
    // One level's ground: the main slab (top at 0) has nothing below it; everything rising above it can shade it.
    private static readonly (string Name, LevelShape Shape, bool Casts)[] Ground =
    [
        ("slab", Box(-1f, 1f), false),
        ("second slab at the same height", Box(-0.5f, 0.5f), false),
        ("terrace", Box(0f, 1.5f), true),
        ("round platform", new LevelShape { Shape = LevelShape.Kind.Cylinder, Position = new Vector3(0f, -1f, 0f), Radius = 2f, Height = 1.4f }, true),
        ("ramp", new LevelShape { Shape = LevelShape.Kind.Ramp, Position = Vector3.Zero, Size = new Vector3(2f, 1f, 6f) }, true),
    ];

    /// <summary>
    /// Position.Y is the underside of the box, so its top is baseY + height: Box(-1, 1) tops out at
    /// 0 and Box(0, 1.5) at 1.5.
    /// </summary>
    private static LevelShape Box(float baseY, float height) =>
        new() { Shape = LevelShape.Kind.Box, Position = new Vector3(0f, baseY, 0f), Size = new Vector3(10f, height, 10f) };

    /// <summary>
    /// Hands over the names alone; the test finds the shape again by name, so names in the table
    /// must stay unique or Single throws.
    /// </summary>
    public static TheoryData<string> Pieces()
    {
        var data = new TheoryData<string>();
        foreach (var piece in Ground) data.Add(piece.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Only_ground_above_the_lowest_top_casts_shadows(string name)
    {
        var lowest = LevelGeometry.LowestTop(Ground.Select(p => p.Shape).ToList());
        // Guards the premise of the table: the two slabs end at 0, while the others reach 0.4, 1
        // and 1.5.
        Assert.Equal(0f, lowest, 5);
        var piece = Ground.Single(p => p.Name == name);
        Assert.Equal(piece.Casts, LevelGeometry.CanShadowGround(piece.Shape, lowest));
    }

    [Fact]
    public void A_level_without_ground_has_its_lowest_top_at_zero() => Assert.Equal(0f, LevelGeometry.LowestTop([]));
}
