/*
 * Builds a two-point level by hand and checks that each point finds its own objects and its place
 * in the route. Level creates the points inside one construction scope, with the objects in named
 * groups below them, and the test then spawns the player, marks the level loaded and starts the
 * round. That order matters, because the points must exist before the systems are told of a loaded
 * level.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;

namespace Kestrow.Tests.ShootingPoints;

public sealed class LevelPointTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Builds points the way the level builder does: each point from its template, then its groups under it.</summary>
    private List<CShootingPoint> Level()
    {
        var points = new List<CShootingPoint>();
        using (_scene.Host.Runtime.Scenes.BeginConstruction())
        {
            var root = new SceneObject("ShootingPoints");
            // A child that is no shooting point comes first under the root. The points must still
            // be numbered 0 and 1, so the number cannot be the plain child index.
            new SceneObject("Marker", root.Transform);
            for (var i = 0; i < 2; i++)
            {
                // Points lie 12 units apart along negative z. The item positions include z, so the
                // enemies stand at -9 for the first point and -21 for the second.
                var z = -12f * i;
                var point = _scene.Templates.Get(ShootingPointTemplate.Key).Instantiate(new Vector3(0f, 0f, z), Quaternion.Identity, root.Transform);
                Group(point, "Enemies", (EnemyTemplate.Key, new Vector3(-2f, 0f, z - 9f)), (EnemyTemplate.Key, new Vector3(2f, 0f, z - 9f)));
                Group(point, "Props", (BreakableTemplates.VaseKey, new Vector3(1f, 0f, z - 4f)));
                Group(point, "Barrels", (BarrelTemplate.Key, new Vector3(-1f, 0f, z - 5f)));
                Group(point, "MovableObstacles", (MovableObstacleTemplate.Key, new Vector3(0f, 0f, z - 6f)));
                points.Add(point.GetScript<CShootingPoint>()!);
            }
        }

        return points;
    }

    private void Group(SceneObject point, string name, params (string Key, Vector3 At)[] items)
    {
        var holder = new SceneObject(name, point.Transform);
        foreach (var (key, at) in items) _scene.Spawn(key, at, 0f, holder.Transform);
    }

    [Fact]
    public void A_point_of_a_level_file_lists_the_objects_of_all_its_groups_and_knows_its_place()
    {
        var points = Level();
        Assert.Equal([0, 1], points.Select(p => p.OrderNumber));
        Assert.All(points, p =>
        {
            Assert.Equal(2, p.Enemies.Count);
            // These two are the vase and the barrel, found across two groups; enemies and the
            // movable obstacle are listed apart.
            Assert.Equal(2, p.GravitatableObjects.Count);
            Assert.Single(p.MovableObjects);
            Assert.Equal(p.Transform.Position, p.ShootingPosition!.Position);
        });

        _scene.SpawnPlayer(new Vector3(0f, 0f, 4f));
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        Events.RoundStarted.Fire();
        _scene.RunFrames(2);
        var first = points[0];
        Assert.All(first.GravitatableObjects, g => Assert.True(g.SceneObject.GetScript<CActivation>()!.Activated.Value));
        Assert.False(first.MovableObjects[0].RB!.IsKinematic);
        // Only the current point's bodies come alive at the start of the round. Those of the next
        // one stay kinematic, so physics cannot move them before their turn.
        Assert.All(points[1].GravitatableObjects, g => Assert.True(g.RB!.IsKinematic, $"{g.Name} of the next point is frozen"));
    }
}
