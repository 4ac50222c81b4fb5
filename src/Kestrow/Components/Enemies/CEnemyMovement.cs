using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>While enabled, the enemy chases the player; systems disable it to stop the chase.</summary>
public sealed class CEnemyMovement : EntityComponent<CEnemyMovement>
{
}
