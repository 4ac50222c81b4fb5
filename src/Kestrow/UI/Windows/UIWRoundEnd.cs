using Kestrow.AppManagers;
using Kestrow.AppOperations;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// The end of a round: won or lost, the level, the money paid, and the ways back to the menu.
/// After a win the player takes the reward (no thanks, revealed after a delay) or watches a
/// rewarded advert for three times it; without adverts a plain continue button pays the reward
/// at once. After a loss nothing is paid and the player restarts. Money is credited once, when
/// the player leaves; leaving may show an interstitial first and always returns to the menu.
/// </summary>
public sealed class UIWRoundEnd : UIWindow
{
    public const string InterstitialPlacement = "on_round_end";
    public const string RewardedPlacement = "round_reward_x3";

    private MData? _data;
    private MConfig? _config;
    private IScreenAdverts? _ads;
    private bool _victory;
    private int _reward;
    private ValueTween<float>? _countUp;

    public SceneObject? WinVariant { get; set; }

    public SceneObject? WithAdsWinPart { get; set; }

    public SceneObject? WithoutAdsWinPart { get; set; }

    public SceneObject? LoseVariant { get; set; }

    public Button? ContinueButton { get; set; }

    public Button? RestartButton { get; set; }

    public Button? GetX3Button { get; set; }

    public Button? NoThanksButton { get; set; }

    /// <summary>Seconds of game time after the win screen has shown before "No thanks" appears.</summary>
    public float NoThanksButtonDelay { get; set; } = 2.5f;

    public Text? RewardText { get; set; }

    public Text? LevelText1 { get; set; }

    public Text? LevelText2 { get; set; }

    public bool ActivateParticlesOnWin { get; set; } = true;

    public UiParticles? WinParticles { get; set; }

    /// <summary>Confetti that keeps falling while a won round's screen shows.</summary>
    public List<UiParticles> Confetti { get; } = [];

    /// <summary>The warm light over the level after a win.</summary>
    public SceneObject? WinBackdrop { get; set; }

    /// <summary>The drained, cold view of the level after a loss.</summary>
    public SceneObject? LoseBackdrop { get; set; }

    /// <summary>The title punched in after a win.</summary>
    public RectTransform? WinTitle { get; set; }

    public RectTransform? LoseTitle { get; set; }

    public bool Victory => _victory;

    public int Reward => _reward;

    /// <summary>Whether the adverts offer was shown this time (there were adverts when the screen showed).</summary>
    public bool OffersAdvert => _ads != null;

    public static ObjectTemplate Template { get; } = new(nameof(UIWRoundEnd), UIWRoundEndLayout.Build);

    /// <summary>The round's result and reward for the next showing.</summary>
    public void SetData(bool victory, int reward)
    {
        _victory = victory;
        _reward = reward;
    }

    protected override async Task OnCreation()
    {
        UIPortraitCanvas.Ensure(SceneObject);
        _data = await Managers.ResolveAsync<MData>();
        WinParticles?.SceneObject.SetActive(ActivateParticlesOnWin);
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnShowBegin()
    {
        _ads = ScreenAdverts.OfCurrentRun.Current.Value;
        WinVariant?.SetActive(_victory);
        LoseVariant?.SetActive(!_victory);
        // What is paid: a loss pays nothing, whatever the level's reward would have been.
        var paid = _victory ? _reward : 0;
        RewardText?.SetText(UIText.Reward(paid));
        CountUp(paid);
        var level = UIText.Level(_data?.LevelIndicator.Value ?? 0);
        LevelText1?.SetText(level);
        LevelText2?.SetText(level);
        WinBackdrop?.SetActive(_victory);
        LoseBackdrop?.SetActive(!_victory);
        if (_victory && ActivateParticlesOnWin && WinParticles != null) WinParticles.Play();
        foreach (var rain in Confetti)
        {
            rain.SceneObject.SetActive(_victory && ActivateParticlesOnWin);
            if (_victory && ActivateParticlesOnWin) rain.Play();
        }

        PunchTitle(_victory ? WinTitle : LoseTitle, _victory);
        // Without adverts there is no x3 offer to wait out: continue is there at once.
        WithAdsWinPart?.SetActive(_ads != null);
        WithoutAdsWinPart?.SetActive(_ads == null);
        NoThanksButton?.SceneObject.SetActive(false);
    }

    protected override void OnShowEnd()
    {
        BindButtons();
        if (!_victory || NoThanksButton == null) return;
        Observable.Timer(TimeSpan.FromSeconds(NoThanksButtonDelay))
            .Subscribe(NoThanksButton, static (_, b) => b.SceneObject.SetActive(true))
            .AddTo(ShowtimeDisposables);
    }

    protected override void OnHideEnd()
    {
        if (_victory && _data != null) _data.LevelIndicator.Value++;
    }

    protected override void OnHideBegin()
    {
        StopCountUp();
        _titlePunch?.Dispose();
        _titlePunch = null;
    }

    private ValueTween<float>? _titlePunch;

    /// <summary>
    /// The title lands: a win's stamps in from large with an overshoot and a thump; a loss's
    /// sinks in from a little above, slowly, without a bounce. Real time.
    /// </summary>
    private void PunchTitle(RectTransform? title, bool victory)
    {
        _titlePunch?.Dispose();
        _titlePunch = null;
        if (title == null) return;
        if (victory)
        {
            title.Transform.LocalScale = new System.Numerics.Vector3(1.9f, 1.9f, 1f);
            _titlePunch = Tweens.Float(1.9f, 1f, 0.42f, s => title.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f), Ease.OutBack, TimeClock.Unscaled, delay: 0.15f, owner: title);
            Observable.Timer(TimeSpan.FromSeconds(0.3), TimeProviders.Unscaled).Subscribe(static _ => Sounds.Play(Kestrow.Configs.SoundTypes.TitleStamp)).AddTo(ShowtimeDisposables);
            return;
        }

        title.Transform.LocalScale = new System.Numerics.Vector3(1.08f, 1.08f, 1f);
        _titlePunch = Tweens.Float(1.08f, 1f, 0.9f, s => title.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f), Ease.OutCubic, TimeClock.Unscaled, owner: title);
    }


    /// <summary>Most coin ticks one count-up plays: a tick per coin would be a buzz for a large reward.</summary>
    public const int MaxCoinTicks = 12;

    /// <summary>
    /// The reward counts up from 0 while the screen appears (real time, so also while paused),
    /// ending on the exact amount, with a coin tick at each of up to <see cref="MaxCoinTicks"/>
    /// even steps of it (fast at first, slowing with the count).
    /// </summary>
    private void CountUp(int amount)
    {
        StopCountUp();
        if (RewardText == null || amount <= 0) return;
        var text = RewardText;
        text.Value = UIText.Reward(0);
        var ticks = Math.Min(amount, MaxCoinTicks);
        var ticked = 0;
        _countUp = Tweens.Float(0f, amount, 0.8f, v =>
        {
            text.Value = UIText.Reward((int)v);
            var step = (int)(v * ticks / amount);
            if (step <= ticked) return;
            ticked = step;
            Sounds.Play(Kestrow.Configs.SoundTypes.CoinCount);
        }, Ease.OutCubic, TimeClock.Unscaled, delay: 0.2f, owner: text);
    }

    private void StopCountUp()
    {
        _countUp?.Dispose();
        _countUp = null;
    }

    private void BindButtons()
    {
        var leave = Observable.Empty<Unit>();
        foreach (var b in (ReadOnlySpan<Button?>)[ContinueButton, RestartButton, NoThanksButton])
            if (b != null) leave = leave.Merge(b.OnFirstClickAsObservable());
        leave.Take(1).Subscribe(this, static (_, w) => w.Leave().Forget(w)).AddTo(ButtonsBindingsDisposables);

        if (GetX3Button == null) return;
        if (_ads == null)
        {
            GetX3Button.Interactable = false;
            return;
        }

        _ads.RewardedAvailable.Subscribe(GetX3Button, static (available, b) => b.Interactable = available).AddTo(ButtonsBindingsDisposables);
        GetX3Button.OnFirstClickAsObservable().Subscribe(this, static (_, w) => w.WatchForX3().Forget(w)).AddTo(ButtonsBindingsDisposables);
    }

    private async Task Leave()
    {
        ButtonsBindingsDisposables.Clear();
        if (_victory)
        {
            ExpectCoins(_reward);
            _data?.PayRoundReward(_reward);
        }

        if (_ads != null && _data != null && _config != null && _data.Level.Value >= _config.Core.FirstInterstitialAfterLevel)
            await _ads.ShowInterstitial(InterstitialPlacement);
        Operations.Run<OpenMainMenuOperation>().Forget(this);
    }

    // The money counter of the menu shows these coins flying in from the reward's label.
    private void ExpectCoins(int amount)
    {
        var from = RewardText != null ? UiObjects.RequireRect(RewardText.SceneObject).GetScreenRect().Center : new System.Numerics.Vector2(Engine.Core.Screen.Width * 0.5f, Engine.Core.Screen.Height * 0.5f);
        UIPMoneyIndicator.ExpectReward(amount, from);
    }

    private async Task WatchForX3()
    {
        ButtonsBindingsDisposables.Clear();
        var ads = _ads;
        var rewarded = ads != null && await ads.ShowRewarded(RewardedPlacement);
        if (!rewarded)
        {
            BindButtons();
            return;
        }

        StopCountUp();
        RewardText?.SetText(UIText.Reward(3 * _reward));
        ExpectCoins(3 * _reward);
        _data?.PayRoundReward(3 * _reward);
        Operations.Run<OpenMainMenuOperation>().Forget(this);
    }
}
