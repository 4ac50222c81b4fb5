namespace Kestrow.Levels;

/// <summary>The physics and render layers of level geometry (the configs' layer masks name them by bit).</summary>
public static class LevelLayers
{
    /// <summary>Surfaces to stand on.</summary>
    public const int Ground = 8;

    /// <summary>Solid pieces that block walking and throws.</summary>
    public const int Obstacle = 9;
}
