using System.Numerics;
using Kestrow.Levels;
using Kestrow.Tests.Enemies;

namespace Kestrow.Tests.Levels;

/// <summary>A body thrown past the level's edge is put to rest 30 m below the lowest ground, not left falling.</summary>
public sealed class LevelFallLimitTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A level far from the fight scene's floor: one slab whose top is <paramref name="groundTop"/> above the level's origin.</summary>
    private SceneObject Level(Vector3 origin, float groundTop)
    {
        var file = new LevelFile
        {
            Name = "Edge",
            Ground = [new LevelShape { Position = new Vector3(0f, groundTop - 1f, 0f), Size = new Vector3(10f, 1f, 10f) }],
            WalkableArea = [new WalkableArea { Outline = [new(-5f, 5f), new(5f, 5f), new(5f, -5f), new(-5f, -5f)], Height = groundTop }],
        };
        return LevelBuilder.Instantiate(new LevelAsset("edge", "edge.json", file, null), origin).SceneObject;
    }

    private RigidBody Body(SceneObject level, Vector3 at)
    {
        using (_scene.Host.Runtime.Scenes.BeginConstruction())
        {
            var o = new SceneObject("Thrown", level.Transform);
            o.Transform.Position = at;
            var body = o.AddScript<RigidBody>();
            o.AddScript<SphereCollider>().Radius = 0.2f;
            body.Velocity = new Vector3(3f, 0f, 0f);
            return body;
        }
    }

    public static TheoryData<string, float, float, float, float, bool> Falls() => new()
    {
        // Level origin height, its ground's top above it, where the body starts (world height),
        // seconds of falling, and whether it ends at rest.
        { "off-a-level-at-zero", 0f, 0f, -2f, 4f, true },
        { "off-a-raised-level", 60f, 0f, 55f, 4f, true },
        { "off-high-ground", 0f, 12f, 8f, 4f, true },
        { "still-near-the-edge", 0f, 0f, -2f, 1.5f, false },
        { "off-high-ground-not-yet-far", 0f, 12f, 8f, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_body_that_falls_30_m_below_the_lowest_ground_comes_to_rest(string shape, float originY, float groundTop, float startY, float seconds, bool rested)
    {
        var level = Level(new Vector3(400f, originY, 0f), groundTop);
        var body = Body(level, new Vector3(406f, startY, 0f));
        var limit = originY + groundTop - LevelFallLimit.Depth;

        _scene.RunSeconds(seconds);

        Assert.Equal(rested, body.IsKinematic);
        if (!rested)
        {
            Assert.True(body.Position.Y > limit, $"{shape}: {body.Position.Y} is below {limit} and still falling");
            return;
        }

        // Caught within a look's fall of the limit, and still from then on.
        var at = body.Position;
        Assert.InRange(at.Y, limit - 15f, limit);
        Assert.Equal(Vector3.Zero, body.Velocity);
        _scene.RunSeconds(1f);
        Assert.Equal(at, body.Position);
    }
}
