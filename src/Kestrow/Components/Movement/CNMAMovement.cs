using System.Numerics;
using Engine;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>
/// Navigation-mesh movement shared by the player and the enemies: writing
/// <see cref="CurrentPathTarget"/> starts a move, <see cref="ReachedPathTarget"/> ends it.
/// </summary>
public sealed class CNMAMovement : EntityComponent<CNMAMovement>
{
    /// <summary>The agent that moves the object; <see cref="ResetReferences"/> takes the object's own.</summary>
    public NavMeshAgent? NMAgent;

    /// <summary>Arrival radius in metres, measured on the ground plane.</summary>
    public float PathReachedDist = 0.2f;

    /// <summary>Whether the agent may move.</summary>
    public readonly ObservableValue<bool> NMAgentEnabled = new(true);

    /// <summary>World position to move to; a new value starts a move.</summary>
    public readonly ObservableValue<Vector3> CurrentPathTarget = new();

    /// <summary>Squared distance to the target, updated every frame while moving.</summary>
    public readonly ObservableValue<float> DistanceToTargetSqr = new();

    /// <summary>True from the start of a move until its arrival.</summary>
    public readonly ObservableValue<bool> IsMoving = new(false);

    /// <summary>Fired once per move on arrival.</summary>
    public readonly Signal ReachedPathTarget = new();

    /// <summary>Authoring reset: the object's own agent, added if it has none.</summary>
    public void ResetReferences() => NMAgent ??= SceneObject.GetScript<NavMeshAgent>() ?? SceneObject.AddScript<NavMeshAgent>();

    protected override void OnComponentEnable()
    {
        NMAgentEnabled.Value = true;
        IsMoving.Value = false;
    }
}
