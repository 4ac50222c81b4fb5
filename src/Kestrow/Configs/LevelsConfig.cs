using System.Numerics;
using Kestrow.Levels;
using Tollmark.Utilities;

namespace Kestrow.Configs;

/// <summary>The levels in play order, the rule for repeating them, and the round rewards.</summary>
public sealed class LevelsConfig : ConfigAsset
{
    /// <summary>How the next level is chosen once every level has been played.</summary>
    public enum OnAllCompletedChoose
    {
        RandomFromAll = 0,
        LoopAll = 1,
        RandomFromInterval = 2,
        LoopInterval = 3,
    }

    public OnAllCompletedChoose WhenAllLevelsCompletedChoose { get; set; } = OnAllCompletedChoose.RandomFromAll;

    /// <summary>First (x) and last (y) level index of the interval rules; kept within the list, x ≤ y.</summary>
    public Int2 Interval { get; set; }

    /// <summary>World position at which a level is instantiated.</summary>
    public Vector3 LevelSpawnPosition { get; set; }

    /// <summary>The level files by registry key, in play order.</summary>
    public List<AssetRef<LevelAsset>> Levels { get; set; } = [];

    public int DefaultRoundReward { get; set; } = 50;

    public int RoundRewardIncreasePerInterval { get; set; } = 10;

    /// <summary>Levels per reward step; 0 or less means the reward never grows.</summary>
    public int RoundRewardIncreaseInterval { get; set; }

    public int MaxRoundReward { get; set; } = 500;

    /// <summary>
    /// The money reward of a round at saved level <paramref name="roundIndex"/>: the default
    /// reward plus one increase per begun step of <see cref="RoundRewardIncreaseInterval"/>
    /// levels, capped. An interval of 0 or less has no steps, so the reward stays the default.
    /// </summary>
    public int GetRoundReward(int roundIndex)
    {
        long reward = DefaultRoundReward;
        var k = RoundRewardIncreaseInterval;
        if (k >= 1 && roundIndex >= 1)
        {
            var steps = (roundIndex + (long)k - 1) / k;
            reward += RoundRewardIncreasePerInterval * steps;
        }

        return (int)Math.Clamp(Math.Min(reward, MaxRoundReward), int.MinValue, int.MaxValue);
    }

    protected override void Validate(ConfigValidation validation) => Normalise();

    /// <summary>
    /// Keeps the interval inside the list: y within [0, n − 1], then x within [0, y]. With no
    /// levels the interval is (0, 0); a list that empty is reported when a level is chosen.
    /// </summary>
    public void Normalise()
    {
        var last = Math.Max(0, Levels.Count - 1);
        var y = Math.Clamp(Interval.y, 0, last);
        var x = y == 0 ? 0 : Math.Clamp(Interval.x, 0, y);
        Interval = new Int2(x, y);
    }
}
