using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Kestrow.Systems;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The player's money with a coin, top right. The number counts up rather than jumps: during a
/// round every kill bursts coins that fly here, and the counter adds the round's earnings as they
/// land; back on the menu after a round-end screen, the reward's coins fly here from where the
/// reward was shown and the counter counts up to the new total. All of this is display: the
/// money is the saved <see cref="MData.Money"/>, credited by the round-end screen as always,
/// and the counter always settles on it (a round that is lost takes its earnings off again).
/// </summary>
public sealed class UIPMoneyIndicator : UIWindowDependentPanel, ICoinLanding
{
    private static RewardFlight? _pendingReward;
    private MData? _data;
    private int _showings;
    private int _earned;
    private int _held;
    private float _shown = -1f;
    private int _written = int.MinValue;

    static UIPMoneyIndicator() => EngineRuntime.RunStarted += static _ => _pendingReward = null;

    public Text? CurrentMoneyText { get; set; }

    /// <summary>The coin beside the number, where flying coins land.</summary>
    public RectTransform? CoinIcon { get; set; }

    public UICoinFlights? Flights { get; set; }

    /// <summary>The camera kills are seen through (the main camera when not set).</summary>
    public Camera? Camera { get; set; }

    /// <summary>The number the counter shows now.</summary>
    public int Shown => (int)MathF.Max(0f, _shown);

    /// <summary>The number the counter is counting towards: the saved money, with this round's earnings that have landed, less the coins still flying in.</summary>
    public int Target => (_data?.Money.Value ?? 0) + _earned - _held;

    public static ObjectTemplate Template { get; } = new(nameof(UIPMoneyIndicator), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPMoneyIndicator>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        var pill = UILayout.At(column.Transform, "Backing", new Vector2(1f, 1f), new Vector2(-32f, -44f), new Vector2(280f, 108f));
        UIWidgets.Backing(pill);
        var coin = UILayout.At(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(92f, 92f));
        UIIcon.On(coin, UIIcons.Kind.Coin);
        panel.CoinIcon = coin;
        var text = UILayout.Label(pill.Transform, "Money", UIText.Number(0), UIFonts.Body, 64f, UIPalette.Text, TextAnchor.MiddleRight);
        text.RectTransform.OffsetMin = new Vector2(110f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-30f, 0f);
        text.BestFit = true;
        text.MinSize = 40f;
        panel.CurrentMoneyText = text;
        var flights = UiObjects.CreateStretched(root.Transform, "Flights");
        panel.Flights = flights.SceneObject.AddScript<UICoinFlights>();
        panel.Flights.Landing = panel;
        panel.Flights.Enabled = false;
        flights.SceneObject.AddScript<MoneyCounter>().Panel = panel;
    });

    /// <summary>
    /// The round-end screen is paying <paramref name="amount"/>: at the counter's next showing
    /// the reward's coins fly in from <paramref name="fromScreen"/> (screen pixels) and the
    /// counter counts up to the new total. Call it just before the money is credited.
    /// </summary>
    public static void ExpectReward(int amount, Vector2 fromScreen) => _pendingReward = amount > 0 ? new RewardFlight(amount, fromScreen) : null;

    /// <summary>A reward announced by the round-end screen that has not flown in yet (0 when none).</summary>
    public static int PendingRewardFlight => _pendingReward?.Amount ?? 0;

    void ICoinLanding.CoinLanded(int value)
    {
        if (_held > 0) _held = Math.Max(0, _held - value);
        else _earned += value;
    }

    protected override async Task OnCreation()
    {
        _data = await Managers.ResolveAsync<MData>();
        Events.RoundStarted.Subscribe(this, static (_, p) => p.StartRound()).AddTo(_lifetime);
        Events.RoundFinished.Where(static won => !won).Subscribe(this, static (_, p) => p._earned = 0).AddTo(_lifetime);
    }

    protected override void OnDestruction() => _lifetime.Dispose();

    private readonly DisposableBag _lifetime = new();

    protected override void OnShowBegin()
    {
        _showings++;
        Flights?.LandAll();
        if (Flights != null) Flights.Enabled = true;
        // Between rounds the earnings are in the saved money (a win) or gone (a loss).
        if (_pendingReward is { } reward)
        {
            _pendingReward = null;
            _earned = 0;
            _held = reward.Amount;
            _shown = Target;
            LaunchReward(reward);
        }
        else if (_data?.Money.Value is { } money && _shown < 0f)
        {
            _shown = money;
        }

        PlayMoments.Killed.Subscribe(this, static (k, p) => p.OnKill(k)).AddTo(ShowtimeDisposables);
        // Money that changes without coins to show for it (spent, paid elsewhere) is shown at once.
        _data?.Money.Subscribe(this, static (_, p) => p.OnMoneyChanged()).AddTo(ShowtimeDisposables);
        Write();
    }

    private void OnMoneyChanged()
    {
        if (_held > 0) return;
        _shown = Target;
        Write();
    }

    protected override void OnHideEnd()
    {
        Flights?.LandAll();
        if (Flights != null) Flights.Enabled = false;
        _held = 0;
        _shown = Target;
        Write();
    }

    private void StartRound()
    {
        Flights?.LandAll();
        _earned = 0;
        _held = 0;
        _shown = Target;
        Write();
    }

    private void OnKill(KillMoment kill)
    {
        if (Flights == null || kill.Coins <= 0) return;
        var config = FeedbackSettings.Current;
        var rect = SceneObject.GetScript<RectTransform>();
        if (!UIWorldPoint.ToRect(Camera ?? Engine.Rendering.Camera.Main, rect, kill.Position, out var from))
        {
            _earned += kill.Coins;
            return;
        }

        Flights.Target = CoinTarget();
        Flights.Burst(from, Math.Max(1, Math.Min(config.CoinsPerKill, kill.Coins)), kill.Coins, config.CoinFlightTime);
    }

    private void LaunchReward(RewardFlight reward)
    {
        var rect = SceneObject.GetScript<RectTransform>();
        if (Flights == null || rect == null || !rect.ScreenToLocal(reward.FromScreen, out var local))
        {
            _held = 0;
            return;
        }

        var config = FeedbackSettings.Current;
        Flights.Target = CoinTarget();
        // From the lower-left corner, as the flights place their coins; after the menu's fade has lifted.
        var from = local - rect.Rect.Min;
        Flights.Burst(from, Math.Max(1, Math.Min(config.CoinsPerReward, reward.Amount)), reward.Amount, config.CoinFlightTime * 1.3f, delay: 0.45f);
    }

    private Vector2 CoinTarget()
    {
        var rect = SceneObject.GetScript<RectTransform>();
        if (CoinIcon == null || rect == null) return Vector2.Zero;
        var screen = CoinIcon.GetScreenRect().Center;
        return rect.ScreenToLocal(screen, out var local) ? local - rect.Rect.Min : Vector2.Zero;
    }

    /// <summary>One frame of the count: closes most of the gap in a third of a second, never past the target; a fall is shown at once.</summary>
    internal void Count(float dt)
    {
        if (_data == null) return;
        float target = Target;
        if (_shown < 0f || target < _shown) _shown = target;
        else if (target > _shown) _shown = MathF.Min(target, _shown + MathF.Max(1f, (target - _shown) * MathF.Min(1f, dt * 9f)));
        Write();
    }

    private void Write()
    {
        var n = Shown;
        if (n == _written || CurrentMoneyText == null) return;
        _written = n;
        CurrentMoneyText.Value = UIText.Number(n);
    }

    private sealed record RewardFlight(int Amount, Vector2 FromScreen);

    /// <summary>Counts the panel's number every frame while it is drawn (real time).</summary>
    private sealed class MoneyCounter : SceneScript
    {
        public UIPMoneyIndicator? Panel { get; set; }

        protected override void OnUpdate()
        {
            if (Panel != null && Panel.IsDrawn) Panel.Count(Time.UnscaledDeltaTime);
        }
    }
}
