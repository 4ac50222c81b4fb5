using Engine;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

// Interim: the full version comes with the gameplay work.

/// <summary>Camera anchors of the player: what the main and the death camera follow, and the shake of a lost round.</summary>
public sealed class CPlayerCam : EntityComponent<CPlayerCam>
{
    public Transform? MainCamAnchor { get; set; }

    public Transform? DeathCamAnchor { get; set; }

    public ImpulseSource? OnDeathCmImpulseSource { get; set; }

    public float OnDeathImpulseStrength { get; set; } = 1f;
}
