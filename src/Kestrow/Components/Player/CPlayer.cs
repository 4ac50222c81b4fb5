using Tollmark.Core.ECS;

namespace Kestrow.Components;

// Interim: the full version comes with the gameplay work.

/// <summary>Marker of the player's character; the world manager holds the instance spawned for the level.</summary>
public sealed class CPlayer : EntityComponent<CPlayer>
{
}
