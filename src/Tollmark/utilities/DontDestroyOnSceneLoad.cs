namespace Tollmark.Utilities;

/// <summary>Keeps its scene object (with its whole tree) alive when another scene is loaded.</summary>
public sealed class DontDestroyOnSceneLoad : SceneScript
{
    protected override void OnCreated() => SceneObject.MarkSurviveSceneLoads();
}
