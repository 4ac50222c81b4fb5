using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>One stop of the level's route: where the player stands and what it fights there.</summary>
public sealed class CShootingPoint : EntityComponent<CShootingPoint>
{
    /// <summary>Lifecycle of a shooting point.</summary>
    public enum State
    {
        Disabling = 0,
        FullyDisabled = 1,
        Enabling = 2,
        FullyEnabled = 3,
    }

    /// <summary>Where the player stands and which way it faces.</summary>
    public Transform? ShootingPosition;

    /// <summary>Parent of this point's enemies.</summary>
    public Transform? EnemiesParent;

    /// <summary>Parent of this point's props and movable obstacles.</summary>
    public Transform? GravitatableObjectsParent;

    public readonly ObservableValue<State> ActivationState = new(State.FullyDisabled);

    /// <summary>0-based position in the route.</summary>
    public int OrderNumber;

    public readonly List<CEnemy> Enemies = [];

    public readonly List<CGravitatable> GravitatableObjects = [];

    public readonly List<CMovable> MovableObjects = [];

    protected override void OnComponentEnable() => ActivationState.Value = State.FullyDisabled;

    /// <summary>Rebuilds the three lists from the direct children of the two parents, in child order.</summary>
    public void SetUpShootingPoint()
    {
        Collect(EnemiesParent, Enemies);
        Collect(GravitatableObjectsParent, GravitatableObjects);
        Collect(GravitatableObjectsParent, MovableObjects);
    }

    private static void Collect<T>(Transform? parent, List<T> into)
        where T : class
    {
        into.Clear();
        if (parent == null) return;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.GetScript<T>() is { } found) into.Add(found);
    }
}
