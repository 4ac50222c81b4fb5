namespace Kestrow.Configs;

/// <summary>The one-shot (and looping) sounds of the game, by what they mean.</summary>
public enum SoundTypes
{
    UIButtonClick = 0,

    /// <summary>The hum of a body held by the gun (a loop).</summary>
    GrabHum = 1,
    Pull = 2,
    Throw = 3,

    /// <summary>A thrown body hits something.</summary>
    Hit = 4,
    EnemyHurt = 5,
    BreakableShatter = 6,
    BarrelExplosion = 7,
    RoundWin = 8,
    RoundLose = 9,

    /// <summary>One tick of the reward counting up.</summary>
    CoinCount = 10,
}

/// <summary>The music loops.</summary>
public enum MusicTypes
{
    /// <summary>The loop of a round in play.</summary>
    DefaultMusic = 0,
    MenuMusic = 1,
}
