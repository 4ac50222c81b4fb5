using System.Numerics;
using R3;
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

    /// <summary>
    /// The arrival radius a character moves with unless its template sets its own: the player's,
    /// which the level checker also measures shooting points against.
    /// </summary>
    public const float DefaultPathReachedDist = 0.2f;

    /// <summary>Arrival radius in metres, measured on the ground plane.</summary>
    public float PathReachedDist = DefaultPathReachedDist;

    /// <summary>Whether the agent may move.</summary>
    public readonly ObservableValue<bool> NMAgentEnabled = new(true);

    /// <summary>World position to move to; a new value starts a move.</summary>
    public readonly ObservableValue<Vector3> CurrentPathTarget;

    public CNMAMovement()
    {
        // Until a target is given the (0, 0, 0) the value holds is no place to go, and a first
        // target at the world's origin (where a route often starts) is still news. Kept here, with
        // the value, so it survives the agent being switched off and the entity leaving and
        // rejoining its systems.
        CurrentPathTarget = new ObservableValue<Vector3>(default, new SameOnceGiven(this));
        CurrentPathTarget.Skip(1).Take(1).Subscribe(this, static (_, m) => m.HasPathTarget = true);
    }

    /// <summary>Whether <see cref="CurrentPathTarget"/> was ever given: without a target the character stays where it is.</summary>
    public bool HasPathTarget { get; private set; }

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

    /// <summary>Equal positions are the same target only once there is a target at all.</summary>
    private sealed class SameOnceGiven(CNMAMovement owner) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => owner.HasPathTarget && x.Equals(y);

        public int GetHashCode(Vector3 obj) => obj.GetHashCode();
    }
}
