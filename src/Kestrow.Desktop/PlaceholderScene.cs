using Engine;
using Engine.Hosting;

namespace Kestrow.Desktop;

/// <summary>
/// What the executable shows until the game's own scenes are wired in: a dark clear colour
/// and the title in the shipped Roboto Bold.
/// </summary>
internal static class PlaceholderScene
{
    public const string SceneName = "Placeholder";

    public static readonly Color Background = Color.FromHex("#1B2838");

    public static readonly Color TitleColor = Color.FromHex("#F4B942");

    public static string FontPath => Path.Combine(GameInfo.AssetsDirectory, "fonts", "Roboto-Bold.ttf");

    public static void Show(EngineRuntime runtime)
    {
        if (!runtime.Scenes.IsRegistered(SceneName)) runtime.Scenes.Register(SceneName, static _ => { });
        runtime.Scenes.Load(SceneName);
        var title = runtime.GetService<TitleCard>();
        title.Text = GameInfo.Title;
        title.FontPath = FontPath;
        title.Color = TitleColor;
    }
}
