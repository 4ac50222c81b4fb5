namespace Kestrow.AppCore;

/// <summary>How a run builds the main scene; the defaults are the shipped game.</summary>
public sealed record MainSceneOptions
{
    /// <summary>The scene's authored start-up switch (the next level stands behind the menu).</summary>
    public bool LoadLevelInMenu { get; init; } = MainScene.LoadLevelInMenu;

    /// <summary>Where configuration and level files are read from; null for the run's own loader (the shipped content).</summary>
    public ConfigLoader? Loader { get; init; }

    /// <summary>Adds further managers to the scene's managers object (tools and tests).</summary>
    public Action<SceneObject>? AddManagers { get; init; }
}
