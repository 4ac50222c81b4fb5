using Engine;

namespace Kestrow.Systems;

/// <summary>
/// The systems that give play its sound and glow: the gun's pull and hum, a body's glow,
/// whoosh and thud, an enemy's cry. Added by the main scene (and tests that listen for them);
/// without a sound manager they play nothing.
/// </summary>
public static class FeedbackSystems
{
    public static readonly Type[] All =
    [
        typeof(ESGravityGunSound),
        typeof(ESGravitatableFeedback),
        typeof(ESEnemyHurtSound),
    ];

    public static void AddTo(SceneObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var type in All)
            if (!HasScript(host, type)) host.AddScript(type);
    }

    private static bool HasScript(SceneObject host, Type type)
    {
        foreach (var script in host.Scripts)
            if (script.GetType() == type) return true;
        return false;
    }
}
