using Tollmark.Core.UI;

namespace Kestrow.UI;

// Interim: the full version comes with the screens work.

/// <summary>The UI configuration of the main scene: the game's windows, all created at start-up.</summary>
public static class GameUIConfig
{
    public static UIConfig Create()
    {
        var config = new UIConfig();
        config.UIEntities.Add(new UIEntityData { Template = UIWMain.Template, LoadAtStartUp = true });
        config.UIEntities.Add(new UIEntityData { Template = UIWGameplay.Template, LoadAtStartUp = true });
        config.UIEntities.Add(new UIEntityData { Template = UIWRoundEnd.Template, LoadAtStartUp = true });
        config.Transitions.Add(UITCrossFade.Key, UITCrossFade.Template);
        return config;
    }
}
