using Kestrow.AppManagers;
using Kestrow.Configs;
using Kestrow.Levels;
using Kestrow.Tests.AppCore;
using Tollmark.Utilities;
using Rule = Kestrow.Configs.LevelsConfig.OnAllCompletedChoose;

namespace Kestrow.Tests.AppManagers;

public sealed class LevelChoiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempDir _dir = new("levels");

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Keys carry the list position ("L0", "L1" and so on), so a test can read the chosen index
    /// straight from the key. Each reference is given its asset directly, so no level file has to
    /// exist.
    /// </summary>
    private static LevelsConfig Config(int count, Rule rule, int x = 0, int y = 0)
    {
        var config = new LevelsConfig { WhenAllLevelsCompletedChoose = rule, Interval = new Int2(x, y) };
        for (var i = 0; i < count; i++)
        {
            var asset = new LevelAsset("L" + i, "L" + i + ".json", null, null);
            config.Levels.Add(new AssetRef<LevelAsset>(asset.Key, asset));
        }

        return config;
    }

    [Theory]
    // Within the list every rule plays the list in order.
    [InlineData(Rule.RandomFromAll, 0, 0, 3, 3, 0)]
    [InlineData(Rule.LoopAll, 0, 0, 9, 9, 0)]
    // Past the end: loop over all levels.
    [InlineData(Rule.LoopAll, 0, 0, 10, 0, 1)]
    [InlineData(Rule.LoopAll, 0, 0, 23, 3, 2)]
    // Loop over the interval (5, 9): k = index − n, entry x + k mod m, loop k / m + 1.
    [InlineData(Rule.LoopInterval, 5, 9, 10, 5, 1)]
    [InlineData(Rule.LoopInterval, 5, 9, 17, 7, 2)]
    // The interval over the whole list behaves as looping over all.
    [InlineData(Rule.LoopInterval, 0, 9, 23, 3, 2)]
    // An interval authored backwards (x > y) is taken as the editing clamp leaves it, instead of dividing by zero.
    [InlineData(Rule.LoopInterval, 6, 5, 12, 5, 3)]
    public void The_level_for_a_saved_counter_follows_the_rule_once_the_list_is_played(Rule rule, int x, int y, int index, int entry, int loop)
    {
        var analytics = new LevelAnalyticsData();

        // For interval (5, 9) and counter 17, k = 17 − 10 = 7 and m = 5, giving entry 5 + 2 = 7
        // and loop 7 / 5 + 1 = 2. The backwards (6, 5) acts as (5, 5), so m = 1 and counter 12
        // gives entry 5 on loop 3.
        var level = MWorld.ChooseLevel(Config(10, rule, x, y), index, analytics);

        Assert.Equal("L" + entry, level.Key);
        // The number follows the chosen entry, not the counter: counter 23 under LoopAll plays L3
        // and reports level 4.
        Assert.Equal(entry + 1, analytics.LevelNumber);
        Assert.Equal(loop, analytics.LevelLoop);
        Assert.False(analytics.IsRandom);
        Assert.Equal(level.Name, analytics.LevelName);
    }

    [Theory]
    // A one-level interval always gives that level.
    [InlineData(Rule.RandomFromInterval, 3, 3, 3, 3)]
    // Both ends of an interval are drawn, and nothing outside it.
    [InlineData(Rule.RandomFromInterval, 3, 5, 3, 5)]
    [InlineData(Rule.RandomFromInterval, 8, 9, 8, 9)]
    // Every level of the list, the last one too.
    [InlineData(Rule.RandomFromAll, 0, 0, 0, 9)]
    public void The_random_rules_draw_every_level_of_their_range_and_say_so(Rule rule, int x, int y, int first, int last)
    {
        var analytics = new LevelAnalyticsData();
        var drawn = new bool[10];
        for (var i = 0; i < 200; i++)
        {
            var level = MWorld.ChooseLevel(Config(10, rule, x, y), 10 + i, analytics);
            var entry = int.Parse(level.Key[1..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(entry, first, last);
            drawn[entry] = true;
            Assert.True(analytics.IsRandom);
            Assert.Equal(0, analytics.LevelLoop);
        }

        for (var entry = first; entry <= last; entry++) Assert.True(drawn[entry], "level L" + entry + " was never drawn");
    }

    [Fact]
    public void A_negative_counter_and_an_empty_list_fail_with_their_own_errors()
    {
        // Assert.Throws accepts only the exact exception type, which keeps the negative counter
        // apart from the empty list.
        Assert.Throws<IndexOutOfRangeException>(() => MWorld.ChooseLevel(Config(3, Rule.LoopAll), -1, new LevelAnalyticsData()));
        foreach (var rule in Enum.GetValues<Rule>())
            Assert.Throws<ArgumentOutOfRangeException>(() => MWorld.ChooseLevel(Config(0, rule), 0, new LevelAnalyticsData()));
        // Counter 5 lies past the three levels, which is where the rule decides the outcome.
        Assert.Throws<ArgumentOutOfRangeException>(() => MWorld.ChooseLevel(Config(3, (Rule)7), 5, new LevelAnalyticsData()));
    }

    [Theory]
    [InlineData(5, 9, 10, 5, 9)]
    [InlineData(7, 3, 10, 3, 3)]
    [InlineData(2, 20, 4, 2, 3)]
    [InlineData(4, 4, 0, 0, 0)]
    [InlineData(-3, -1, 5, 0, 0)]
    public void The_editing_clamp_keeps_the_interval_inside_the_list_even_when_it_is_empty(int x, int y, int count, int x2, int y2)
    {
        var config = Config(count, Rule.LoopInterval, x, y);

        // Works in place on the config. With 4 levels (2, 20) has its end cut to index 3; with 10
        // levels (7, 3) has its start pulled down to 3; an empty list gives (0, 0).
        config.Normalise();

        Assert.Equal(new Int2(x2, y2), config.Interval);
    }

    [Theory]
    // (interval, index) → reward with D = 50, P = 10, M = 500.
    [InlineData(5, 0, 50)]
    [InlineData(5, 1, 60)]
    [InlineData(5, 5, 60)]
    [InlineData(5, 6, 70)]
    [InlineData(1, 3, 80)]
    [InlineData(1, 1000, 500)]
    [InlineData(-2, 40, 50)]
    // An interval of 0 has no steps: the reward stays the default one.
    [InlineData(0, 0, 50)]
    [InlineData(0, 40, 50)]
    [InlineData(1, int.MaxValue, 500)]
    public void The_round_reward_grows_per_begun_interval_up_to_the_cap(int interval, int index, int reward)
    {
        var config = new LevelsConfig { RoundRewardIncreaseInterval = interval };

        // With interval 5, counter 6 has begun two intervals: 50 + 2 × 10 = 70. Counter 5 has
        // begun only one, hence 60. The int.MaxValue row needs the cap to hold where a plain int
        // product would overflow.
        Assert.Equal(reward, config.GetRoundReward(index));
        // The cap also applies to the starting reward: a maximum of 30 wins over the default 50 at
        // counter 0.
        Assert.Equal(30, new LevelsConfig { MaxRoundReward = 30 }.GetRoundReward(0));
    }
}
