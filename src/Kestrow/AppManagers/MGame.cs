using Kestrow.AppCore;
using Kestrow.AppOperations;
using Kestrow.DataContainers;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI;

namespace Kestrow.AppManagers;

/// <summary>
/// Launches a round on the current level and ends it with a win or a loss: the first of
/// <see cref="Events.WinConditionReached"/> and <see cref="Events.LoseConditionReached"/> after
/// <see cref="Events.RoundStarted"/> ends the round; the other, and any repeat, is ignored.
/// </summary>
public sealed class MGame : Manager<MGame>
{
    /// <summary>The round's progress as the round manager sees it.</summary>
    public enum RoundState
    {
        Idle = 0,
        Launching = 1,
        InPlay = 2,
        Ending = 3,
    }

    public const string CrossFadeTransition = "CrossFade";

    private readonly DisposableBag _roundDisposables = new();
    private MWorld? _mWorld;
    private MData? _data;
    private MConfig? _config;

    /// <summary>Where the current round is.</summary>
    public readonly ObservableValue<RoundState> State = new(RoundState.Idle);

    /// <summary>The reward the last ended round paid out to the round-end window (before any multiplier).</summary>
    public int LastRoundReward { get; private set; }

    protected override async Task ManagerInitialization()
    {
        // All three waits run at once, so a missing manager costs one time-out, not three in a row.
        var world = Managers.ResolveAsync<MWorld>();
        var data = Managers.ResolveAsync<MData>();
        var config = Managers.ResolveAsync<MConfig>();
        _mWorld = await world;
        _data = await data;
        _config = await config;
        if (_mWorld == null || _data == null || _config == null)
        {
            LogError("Rounds cannot be played without MWorld, MData and MConfig");
            AbortRegistration();
        }
    }

    protected override void OnManagerDisable() => _roundDisposables.Clear();

    /// <summary>Starts a round on the current level (loading it first when levels are not loaded behind the menu).</summary>
    public async Task LaunchRound()
    {
        var world = _mWorld ?? throw new InvalidOperationException("MGame is not initialised.");
        _roundDisposables.Clear();
        State.Value = RoundState.Launching;
        if (!AppParameters.LoadLevelInMenu)
        {
            await UIM.Fade(0.5f);
            await world.LoadLevel();
            UIM.FadeOut(1.0f).Forget(this);
        }

        if (world.CurrentLevel.Value == null)
        {
            // The level could not be loaded (the reason is in the log): there is nothing to play,
            // so go back to the menu instead of starting a round on an empty world.
            State.Value = RoundState.Idle;
            await UIM.ShowWindow<UIWMain>(true);
            return;
        }

        // LoadLevel completes only once the route has bound to the level, so the round's start
        // below has a listener whichever way the level was loaded.
        UIM.ShowWindowWithTransition<UIWGameplay>(CrossFadeTransition, null).Forget(this);
        await BeginRound(world);
    }

    /// <summary>
    /// A round in play starts over on a freshly built level, at its first stop, with no result for
    /// the round left (the level designer's rebuild of a changed level file). Does nothing outside a round.
    /// </summary>
    public async Task RestartRound()
    {
        var world = _mWorld ?? throw new InvalidOperationException("MGame is not initialised.");
        if (State.Value != RoundState.InPlay) return;
        _roundDisposables.Clear();
        State.Value = RoundState.Launching;
        await world.LoadLevel();
        if (world.CurrentLevel.Value == null)
        {
            State.Value = RoundState.Idle;
            await UIM.ShowWindow<UIWMain>(true);
            return;
        }

        await BeginRound(world);
    }

    private async Task BeginRound(MWorld world)
    {
        await Operations.Run<OnGameplayStartOperation>();
        BindWin();
        BindLose();
        RoundData.AdditionalRoundReward.Value = 0;
        State.Value = RoundState.InPlay;
        Events.RoundStarted.Fire();
        world.LevelLoaded.Value = false;
    }

    /// <summary>Ends the round: tells everyone, runs the finish operation, pays and shows the round-end window.</summary>
    public async Task EndRound(bool victory)
    {
        var data = _data ?? throw new InvalidOperationException("MGame is not initialised.");
        _roundDisposables.Clear();
        State.Value = RoundState.Ending;
        Events.RoundFinished.Fire(victory);
        await Operations.Run<OnGameplayFinishOperation>(victory);

        var reward = _config!.Levels.GetRoundReward(data.Level.Value) + RoundData.AdditionalRoundReward.Value;
        LastRoundReward = reward;
        if (victory)
        {
            // Kept until the round-end screen pays it; saved with the level counter below.
            data.KeepPendingRoundReward(reward);
            data.Level.Value++;
        }
        State.Value = RoundState.Idle;

        var window = await UIM.ResolveUIEntityAsync<UIWRoundEnd>(30f);
        if (window == null)
        {
            LogError("The round-end window is missing; back to the main menu");
            await Operations.Run<OpenMainMenuOperation>();
            return;
        }

        window.SetData(victory, reward);
        window.ShowWithTransition(CrossFadeTransition, null).Forget(this);
    }

    /// <summary>Ends the round with a win on the first <see cref="Events.WinConditionReached"/>.</summary>
    public void BindWin() =>
        Events.WinConditionReached.Take(1).Subscribe(this, static (_, game) => game.EndRound(true).Forget(game)).AddTo(_roundDisposables);

    /// <summary>Ends the round with a loss on the first <see cref="Events.LoseConditionReached"/>.</summary>
    public void BindLose() =>
        Events.LoseConditionReached.Take(1).Subscribe(this, static (_, game) => game.EndRound(false).Forget(game)).AddTo(_roundDisposables);
}
