using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The UI configuration of the main scene, read from assets/configs/ui.json: every window,
/// panel and transition template by key. The templates are registered first (the file names
/// them by key). A file that cannot be read is logged and the built-in list is used, so the
/// game still has its screens.
/// </summary>
public static class GameUIConfig
{
    public const string File = "assets/configs/ui.json";

    /// <summary>Every UI template the configuration can name, by key.</summary>
    public static IReadOnlyList<ObjectTemplate> Templates { get; } =
    [
        UIWMain.Template, UIWGameplay.Template, UIWRoundEnd.Template,
        UIPLevelIndicator.Template, UIPMoneyIndicator.Template, UIPRoundProgress.Template, UIPAim.Template, UIPSettings.Template,
        UIPThreatMarkers.Template,
        UITemplates.Joystick, UITemplates.TutorFinger,
        UITemplates.CrossFade, UITemplates.Iris, UITemplates.Wipe,
        UIPKillText.Template,
    ];

    public static void RegisterTemplates(AssetRegistries registries)
    {
        ArgumentNullException.ThrowIfNull(registries);
        var templates = registries.Of<ObjectTemplate>();
        foreach (var t in Templates) templates.Set(t.Name, t);
    }

    /// <summary>Loads the configuration of the running game (registering the templates first).</summary>
    public static UIConfig Create()
    {
        var loader = EngineRuntime.Current.GetService<AssetService>().Configs;
        RegisterTemplates(loader.Registries);
        if (loader.TryLoad<UIConfig>(File, out var config) && config != null) return config;
        Log.Error($"[GameUIConfig]: {File} could not be used; the built-in list of screens is used instead.");
        return BuiltIn();
    }

    /// <summary>The same list as the shipped file.</summary>
    public static UIConfig BuiltIn()
    {
        var config = new UIConfig();
        foreach (var t in Templates)
        {
            if (t == UITemplates.CrossFade || t == UITemplates.Iris || t == UITemplates.Wipe) continue;
            config.UIEntities.Add(new UIEntityData { Template = t, LoadAtStartUp = t != UITemplates.Joystick && t != UITemplates.TutorFinger });
        }

        config.Transitions.Add("CrossFade", UITemplates.CrossFade);
        config.Transitions.Add("Iris", UITemplates.Iris);
        config.Transitions.Add("Wipe", UITemplates.Wipe);
        return config;
    }
}
