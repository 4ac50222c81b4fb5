namespace Kestrow.Sandbox;

/// <summary>
/// The engine sandbox (<c>kestrow --sandbox</c>): one scene that uses every subsystem at once —
/// lit ground with sky and fog, obstacles and a navigation mesh, five walking humanoids that
/// turn into ragdolls, props to pick up and throw, a blast with particles, shake and sound,
/// two virtual cameras with a blend, a canvas of buttons, the dev panel's live options and the
/// local interstitial advert. It is the tool for looking at the engine as a whole.
/// </summary>
public static class SandboxScene
{
    public const string SceneName = "Sandbox";

    /// <summary>Registers the scene (once per run) and loads it; returns its director.</summary>
    public static SandboxDirector Show(EngineRuntime runtime)
    {
        if (!runtime.Scenes.IsRegistered(SceneName)) runtime.Scenes.Register(SceneName, static _ => Build());
        runtime.Scenes.Load(SceneName);
        return runtime.Scenes.FindObjectOfType<SandboxDirector>(includeInactive: true)
            ?? throw new InvalidOperationException("The sandbox scene has no director.");
    }

    private static void Build()
    {
        var root = new SceneObject("Sandbox");
        root.AddScript<SandboxDirector>().Build();
    }
}
