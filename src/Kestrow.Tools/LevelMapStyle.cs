using ScottPlot;

namespace Kestrow.Tools;

/// <summary>The level map's colours: one per kind of thing, and one per shooting point for its enemies.</summary>
public static class LevelMapStyle
{
    public const float MarkerSize = 10f;

    public static readonly Color Ground = Color.FromHex("#E8DCC4");
    public static readonly Color GroundEdge = Color.FromHex("#C9B89A");
    public static readonly Color Walkable = Color.FromHex("#B9E4A8").WithAlpha(0.85);
    public static readonly Color WalkableEdge = Color.FromHex("#5E9E4A");
    public static readonly Color Obstacle = Color.FromHex("#6B6B73");
    public static readonly Color ObstacleEdge = Color.FromHex("#3A3A40");
    public static readonly Color Route = Color.FromHex("#2A5DB0");
    public static readonly Color Spawn = Color.FromHex("#1E6FFF");
    public static readonly Color Barrel = Color.FromHex("#E02020");
    public static readonly Color Prop = Color.FromHex("#9A6324");
    public static readonly Color Breakable = Color.FromHex("#F5A623");
    public static readonly Color Movable = Color.FromHex("#8C8C8C");
    public static readonly Color Spikes = Color.FromHex("#8E24AA");
    public static readonly Color MarkerEdge = Color.FromHex("#202020");

    // Enemies take their stop's colour: distinct from each other and from the kinds above.
    private static readonly Color[] PointColours =
    [
        Color.FromHex("#FF6F00"), Color.FromHex("#D81B60"), Color.FromHex("#00897B"), Color.FromHex("#5E35B1"),
        Color.FromHex("#C0CA33"), Color.FromHex("#00ACC1"), Color.FromHex("#6D4C41"), Color.FromHex("#F06292"),
    ];

    /// <summary>The colour of shooting point <paramref name="index"/> (0-based) and its enemies.</summary>
    public static Color PointColour(int index) => PointColours[((index % PointColours.Length) + PointColours.Length) % PointColours.Length];
}
