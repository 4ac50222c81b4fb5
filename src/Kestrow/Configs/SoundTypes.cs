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

    /// <summary>A thrown body or a blast kills an enemy.</summary>
    Kill = 11,

    /// <summary>The chime of a second, third, fourth and fifth (or later) kill in a row, each higher.</summary>
    Combo2 = 12,
    Combo3 = 13,
    Combo4 = 14,
    Combo5 = 15,

    /// <summary>Time slows down on the last kill of a shooting point or of the round.</summary>
    SlowMotion = 16,

    /// <summary>The win title lands.</summary>
    TitleStamp = 17,
}

/// <summary>The music loops.</summary>
public enum MusicTypes
{
    /// <summary>The loop of a round in play.</summary>
    DefaultMusic = 0,
    MenuMusic = 1,
}
