using Kestrow.Components;
using Tollmark.Utilities;

namespace Kestrow.Utilities;

/// <summary>
/// The parent of a level's shooting points: numbers them in child order (0, 1, 2, …) and has
/// each collect its enemies, props and movable obstacles. Levels are built in code with no
/// editor step, so it does this when it is created (the points' lists are then ready before
/// any system binds them); <see cref="SetUpShootingPoints"/> can be run again after a change.
/// </summary>
public sealed class ShootingPointsContainer : MBWithLog
{
    public void SetUpShootingPoints()
    {
        var order = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetScript<CShootingPoint>() is not { } point) continue;
            point.OrderNumber = order++;
            point.SetUpShootingPoint();
        }
    }

    protected override void OnCreated() => SetUpShootingPoints();
}
