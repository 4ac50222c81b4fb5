using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// Lists a shooting point's objects from the groups a level file places under it: its enemies
/// from "Enemies", its grabbable bodies and movable obstacles from every other group ("Props",
/// "Barrels", "Breakables", "MovableObstacles", ...), and numbers the point by its place among
/// the route's points. Runs when the level is created, after the builder has placed everything
/// and before any system binds the point.
/// </summary>
public sealed class ShootingPointGroups : SceneScript
{
    public const string EnemiesGroup = "Enemies";

    protected override void OnCreated()
    {
        var point = SceneObject.GetScript<CShootingPoint>();
        if (point == null) return;
        point.Enemies.Clear();
        point.GravitatableObjects.Clear();
        point.MovableObjects.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var group = Transform.GetChild(i);
            if (group == point.ShootingPosition) continue;
            var enemies = group.SceneObject.Name == EnemiesGroup;
            if (enemies) point.EnemiesParent ??= group;
            else point.GravitatableObjectsParent ??= group;
            for (var k = 0; k < group.ChildCount; k++)
            {
                var o = group.GetChild(k).SceneObject;
                if (enemies)
                {
                    if (o.GetScript<CEnemy>() is { } enemy) point.Enemies.Add(enemy);
                    continue;
                }

                if (o.GetScript<CGravitatable>() is { } g) point.GravitatableObjects.Add(g);
                if (o.GetScript<CMovable>() is { } m) point.MovableObjects.Add(m);
            }
        }

        point.OrderNumber = PlaceAmongPoints();
    }

    private int PlaceAmongPoints()
    {
        var parent = Transform.Parent;
        if (parent == null) return 0;
        var order = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling == Transform) return order;
            if (sibling.SceneObject.GetScript<CShootingPoint>() != null) order++;
        }

        return order;
    }
}
