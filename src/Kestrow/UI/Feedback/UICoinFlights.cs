using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Configs;

namespace Kestrow.UI;

/// <summary>Told when a flying coin arrives, with the money it carries.</summary>
public interface ICoinLanding
{
    void CoinLanded(int value);
}

/// <summary>
/// Coins that burst from a point and fly to a target: each one springs out a little in its own
/// direction, then curves into the target, arriving one after another; on arrival it tells its
/// owner the money it carries and ticks. A fixed set of coin images is made once and reused; a
/// burst when all are in the air lands the oldest at once (its money is never lost). Real time,
/// in the rectangle's own units from its lower-left corner. Display only: the money itself is
/// kept by the saved data.
/// </summary>
public sealed class UICoinFlights : SceneScript
{
    private const int Count = 32;

    /// <summary>The scale a coin starts its flight at.</summary>
    private const float SmallestScale = 0.4f;

    private readonly Coin[] _coins = new Coin[Count];

    // The coins' scatter has its own numbers: drawing on the game's seeded random numbers
    // would change what happens in play after every kill.
    private uint _scatter = 0x9E3779B9u;

    /// <summary>Whoever is told of each arrival.</summary>
    public ICoinLanding? Landing { get; set; }

    /// <summary>Where the coins go.</summary>
    public Vector2 Target { get; set; }

    /// <summary>Canvas units a coin is across.</summary>
    public float CoinSize { get; set; } = 78f;

    /// <summary>Coins in the air now.</summary>
    public int Flying
    {
        get
        {
            var n = 0;
            foreach (var c in _coins)
                if (c.Active) n++;
            return n;
        }
    }

    /// <summary>
    /// Sends <paramref name="coins"/> coins from <paramref name="from"/>, carrying <paramref name="value"/>
    /// between them (shared out so they add up to it), after <paramref name="delay"/> seconds.
    /// </summary>
    public void Burst(Vector2 from, int coins, int value, float flightTime, float delay = 0f)
    {
        coins = Math.Max(1, coins);
        for (var k = 0; k < coins; k++)
        {
            var share = (int)((long)value * (k + 1) / coins) - (int)((long)value * k / coins);
            ref var coin = ref _coins[FreeSlot()];
            Ensure(ref coin);
            var angle = NextUnit() * MathF.Tau;
            var push = 90f + 100f * NextUnit();
            coin.Active = true;
            coin.Age = -(delay + k * 0.045f);
            coin.Flight = MathF.Max(0.1f, flightTime);
            coin.From = from;
            coin.Out = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f + 0.4f) * push;
            coin.Value = share;
            coin.Image!.SceneObject.SetActive(false);
        }
    }

    /// <summary>Lands every coin in the air at once (their money arrives).</summary>
    public void LandAll()
    {
        for (var i = 0; i < Count; i++)
            if (_coins[i].Active) Land(ref _coins[i], false);
    }

    // All the coin images are made when the flights first come on (the panel's first show, as
    // a round starts), so a kill's burst only places images that exist.
    protected override void OnEnabled()
    {
        for (var i = 0; i < _coins.Length; i++) Ensure(ref _coins[i]);
        // Every size a coin passes through in flight (it grows in from 0.4), drawn before the first kill.
        _coins[0].Image?.GetScript<UIIcon>()?.Prepare(SmallestScale);
    }

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < Count; i++)
        {
            ref var coin = ref _coins[i];
            if (!coin.Active) continue;
            coin.Age += dt;
            if (coin.Age < 0f) continue;
            if (coin.Age >= coin.Flight)
            {
                Land(ref coin, true);
                continue;
            }

            Place(ref coin);
        }
    }

    private float NextUnit()
    {
        _scatter ^= _scatter << 13;
        _scatter ^= _scatter >> 17;
        _scatter ^= _scatter << 5;
        return (_scatter & 0xFFFFFF) / 16777216f;
    }

    private int FreeSlot()
    {
        var oldest = 0;
        var oldestAge = float.NegativeInfinity;
        for (var i = 0; i < Count; i++)
        {
            if (!_coins[i].Active) return i;
            var spent = _coins[i].Age / _coins[i].Flight;
            if (spent > oldestAge) (oldestAge, oldest) = (spent, i);
        }

        Land(ref _coins[oldest], false);
        return oldest;
    }

    private void Place(ref Coin coin)
    {
        var u = Math.Clamp(coin.Age / coin.Flight, 0f, 1f);
        // Out fast over the first part, then an accelerating curve into the target.
        var burst = Math.Clamp(u / 0.3f, 0f, 1f);
        var start = Vector2.Lerp(coin.From, coin.Out, 1f - (1f - burst) * (1f - burst));
        var home = u <= 0.3f ? 0f : (u - 0.3f) / 0.7f;
        var position = Vector2.Lerp(start, Target, home * home);
        var image = coin.Image!;
        image.SceneObject.SetActive(true);
        image.RectTransform.AnchoredPosition = position;
        var scale = u < 0.15f ? SmallestScale + 4f * u : 1f - 0.35f * home;
        image.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Land(ref Coin coin, bool tick)
    {
        coin.Active = false;
        coin.Image?.SceneObject.SetActive(false);
        if (tick) Sounds.Play(SoundTypes.CoinCount);
        var value = coin.Value;
        coin.Value = 0;
        if (value != 0) Landing?.CoinLanded(value);
    }

    private void Ensure(ref Coin coin)
    {
        if (coin.Image != null) return;
        var rect = UiObjects.CreateChild(Transform, "Coin", Vector2.Zero, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        coin.Image = UIIcon.On(rect, UIIcons.Kind.Coin);
        coin.Image.RaycastTarget = false;
        rect.SceneObject.SetActive(false);
    }

    private struct Coin
    {
        public Image? Image;
        public bool Active;
        public float Age;
        public float Flight;
        public Vector2 From;
        public Vector2 Out;
        public int Value;
    }
}
