using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>The player's camera anchors and the shake played when a round is lost.</summary>
public sealed class CPlayerCam : EntityComponent<CPlayerCam>
{
    /// <summary>Follow and look-at target of the main virtual camera.</summary>
    public Transform? MainCamAnchor;

    /// <summary>Follow and look-at target of the death virtual camera.</summary>
    public Transform? DeathCamAnchor;

    /// <summary>Source of the camera shake played when a round is lost.</summary>
    public ImpulseSource? OnDeathCmImpulseSource;

    /// <summary>Strength of that shake.</summary>
    public float OnDeathImpulseStrength = 1f;
}
