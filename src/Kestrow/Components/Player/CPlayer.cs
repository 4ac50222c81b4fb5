using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Marks the player's character; the world manager holds the one spawned for the level.</summary>
public sealed class CPlayer : EntityComponent<CPlayer>
{
}
