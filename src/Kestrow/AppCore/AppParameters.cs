using Tollmark.Utilities;

namespace Kestrow.AppCore;

/// <summary>Publishes the authored start-up switch <see cref="LoadLevelInMenu"/> when the main scene is created.</summary>
public sealed class AppParameters : MBWithLog
{
    static AppParameters() => EngineRuntime.RunStarted += static _ => LoadLevelInMenu = false;

    /// <summary>Authored: load the next level behind the main menu (true), or when a round is launched (false).</summary>
    public bool LoadLevelInMenuAuthored { get; set; } = true;

    /// <summary>The switch as the rest of the game reads it; false until the main scene is created.</summary>
    public static bool LoadLevelInMenu { get; private set; }

    protected override void OnCreated() => LoadLevelInMenu = LoadLevelInMenuAuthored;
}
