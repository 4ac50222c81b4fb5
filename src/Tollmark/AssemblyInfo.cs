namespace Tollmark;

/// <summary>Marker for the framework assembly (used to find its types by reflection).</summary>
public static class TollmarkAssembly
{
}
