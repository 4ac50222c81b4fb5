namespace Kestrow;

/// <summary>What the game is called and where its shipped content lives.</summary>
public static class GameInfo
{
    public const string Title = "Kestrow";

    /// <summary>Shipped assets (configs, levels, fonts, shaders), copied next to the executable.</summary>
    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");
}
