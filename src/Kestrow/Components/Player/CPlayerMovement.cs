using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>How the player turns to a shooting position's facing as it arrives there.</summary>
public sealed class CPlayerMovement : EntityComponent<CPlayerMovement>
{
    /// <summary>Distance to the path target (metres) at or below which the turn to the shooting position's facing starts.</summary>
    public float StartPointRotationAtDistance = 5f;

    /// <summary>Each physics step blends the rotation by this factor × the step length (clamped to 1).</summary>
    public float RotationSpeed = 90f;
}
