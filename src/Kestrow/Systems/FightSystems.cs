namespace Kestrow.Systems;

/// <summary>The systems of the fight, in the order a scene adds them (each on the systems' object).</summary>
public static class FightSystems
{
    public static readonly Type[] All =
    [
        typeof(ESActivation),
        typeof(ESShootingPointsActivation),
        typeof(SShootingPointsProgress),
        typeof(STempRoundEnd),
        typeof(ESDamageReceiver),
        typeof(ESHitEffect),
        typeof(ESEnemyHealth),
        typeof(ESEnemyMovement),
        typeof(ESEnemyView),
        typeof(ESEnemyFace),
        typeof(ESExplosionBarrel),
        typeof(ESDestructibleObjects),
        typeof(ESCharacterView),
        typeof(ESPlayerRoundEndView),
        typeof(ESPlayerFade),
    ];

    /// <summary>Adds every fight system to <paramref name="host"/> (those it already has are left alone).</summary>
    public static void AddTo(Engine.Core.SceneObject host) => SystemSet.AddMissing(host, All);
}
