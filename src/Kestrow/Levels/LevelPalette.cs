namespace Kestrow.Levels;

/// <summary>Colours of level geometry that does not give its own (the colour schemes recolour levels later).</summary>
public static class LevelPalette
{
    public static readonly Color Ground = Color.FromHex("#8FB8A8");
    public static readonly Color Obstacle = Color.FromHex("#E8D6B0");
    public static readonly Color Sky = Color.FromHex("#9FD3F0");
    public static readonly Color Horizon = Color.FromHex("#E3F1F7");
}
