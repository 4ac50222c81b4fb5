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
        typeof(ESKillFeedback),
    ];

    /// <summary>Adds every one of these systems to <paramref name="host"/> (those it already has are left alone).</summary>
    public static void AddTo(SceneObject host) => SystemSet.AddMissing(host, All);
}
