namespace Kestrow.Components;

/// <summary>Authored map from an enemy's renderer to the material it takes on death.</summary>
public sealed class OnDeathMatChangeDict : Dictionary<Renderer, Material>
{
}
