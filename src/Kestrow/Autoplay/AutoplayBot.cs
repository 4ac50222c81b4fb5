using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Autoplay;

/// <summary>
/// A player that never tires. It looks at the game the way a player does — which screen is up,
/// where the bodies and the aim marker are on screen — and acts only with one finger on the
/// engine's input simulator: it never moves a body, sets a value or calls a game method. On the
/// menu it presses to start; in play it picks a target, drags the aim onto it, holds for the
/// grab, drags onto an enemy and lifts; on the round end it presses a way out (sometimes the
/// rewarded advert, whose close button it presses once the reward is earned). It plays with a
/// person's limits, so its rounds measure what a player meets: a pause to look before each new
/// target, a finger of bounded speed that slows as it nears where it is going, and a first
/// heading a little off the target that is corrected on the way (a throw keeps some of it).
/// It aims at the part of a body that shows, and when the grab ring stands still for a look's
/// time (something stands in front) it tries another part, then another body.
/// </summary>
public sealed class AutoplayBot : IFramePhaseHandler, IDisposable
{
    /// <summary>What the finger is doing in play.</summary>
    public enum Activity
    {
        Waiting = 0,
        Aiming = 1,
        Holding = 2,
        Idle = 3,
    }

    /// <summary>The bot's own stream of the run's random numbers (see <see cref="GameRandom.ForStream"/>): its choices follow --seed and leave the game's draws as they are.</summary>
    public const int RandomStream = 5171;

    /// <summary>Seconds an attempt at a grab may take before the bot lifts and thinks again.</summary>
    public const float AimTimeout = 2.5f;

    /// <summary>Seconds after a press by which the aim must have become active, or the press missed.</summary>
    public const float PressTakesHold = 0.1f;

    /// <summary>Seconds a grabbed body is held before it may be thrown (the pull brings it in meanwhile).</summary>
    public const float MinHold = 0.45f;

    /// <summary>Seconds a body with nothing to be thrown at is held before it goes (the gun needs a moment to take it).</summary>
    public const float QuickThrowHold = 0.1f;

    /// <summary>Seconds a throw may be aimed before the body goes anyway.</summary>
    public const float ThrowTimeout = 1.5f;

    /// <summary>Seconds between presses on a screen's buttons, so a press the screen was not ready for is tried again, not spammed.</summary>
    public const float ButtonRetry = 0.4f;

    /// <summary>Seconds a round-end button is looked at before it is pressed, as a person reads the reward first.</summary>
    public const float ReadTime = 1.5f;

    /// <summary>How close (pixels) the aim must be to its throw point before the finger lifts.</summary>
    public const float ThrowTolerance = 6f;

    /// <summary>Seconds over which the first miss of a heading is corrected.</summary>
    public const float CorrectionTime = 0.3f;

    /// <summary>How close (pixels) the aim must be to where it heads for a still grab ring to count as stalled.</summary>
    public const float ArrivedTolerance = 12f;

    /// <summary>Seconds a still ring is watched, beyond a look's time, before the bot tries elsewhere.</summary>
    public const float StallGrace = 0.15f;

    /// <summary>Parts of one body tried before the bot leaves it.</summary>
    public const int PartsTried = 3;

    /// <summary>Seconds a body whose ring would not fill is left alone before the bot may choose it again.</summary>
    public const float ShunTime = 1.5f;

    /// <summary>Share of the distance left that the finger covers per second near its goal (it slows as it arrives).</summary>
    public const float ApproachRate = 30f;

    private readonly EngineRuntime _runtime;
    private readonly BotFinger _finger;
    private readonly AutoplayOptions _options;
    private readonly TargetChooser _chooser = new();
    private readonly GameRandom _random;
    private readonly IDisposable _roundStarts;
    private ThrowPlan? _plan;
    private SShootingPointsProgress? _route;
    private UITCrossFade? _crossFade;
    private CGravitatable? _held;
    private CShootingPoint? _seenPoint;
    private Vector2 _miss;
    private int _aimPart;
    private int _partsTried;
    private float _stalledFor;
    private float _bestProgress;
    private float _hiddenFor;
    private float _noticeTime;
    private float _phaseTime;
    private float _cooldown;
    private double _nextButtonPress;
    private Engine.UI.Button? _readButton;
    private double _readUntil;
    private bool _takeRewardedThisRound;
    private bool _disposed;

    public AutoplayBot(EngineRuntime runtime, InputSimulator input, AutoplayOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(input);
        _runtime = runtime;
        _finger = new BotFinger(input);
        _options = options ?? new AutoplayOptions();
        _random = GameRandom.ForStream(_options.Seed, RandomStream);
        _roundStarts = Events.RoundStarted.Subscribe(this, static (_, b) => b.OnRoundStarted());
        runtime.Loop.Register(FramePhase.EndOfFrame, this, order: int.MaxValue);
    }

    /// <summary>Rounds started since the bot took over.</summary>
    public int RoundsStarted { get; private set; }

    /// <summary>Whether the bot is letting the current round go on purpose.</summary>
    public bool LosingThisRound => _options.RoundsToLose.Contains(RoundsStarted);

    public Activity Current { get; private set; } = Activity.Idle;

    /// <summary>While set, the finger stays up and the bot does nothing (a test looks at a screen before the bot leaves it).</summary>
    public bool Paused { get; set; }

    /// <summary>Grabs made in this run, by why the body was chosen (<see cref="ThrowPlan.Kind"/>).</summary>
    public int[] ThrowsByKind { get; } = new int[3];

    public int Grabs { get; private set; }

    public void OnFramePhase(FramePhase phase)
    {
        if (_disposed) return;
        var dt = _runtime.Time.UnscaledDeltaTime;
        if (Paused)
        {
            StopPlaying();
            return;
        }

        if (HandleAdvert()) return;
        var game = Managers.Resolve<MGame>();
        var ui = Managers.Resolve<UIManager>();
        if (game == null || ui == null) return;
        var window = ui.CurrentWindow.CurrentValue;
        if (game.State.Value == MGame.RoundState.InPlay && window is UIWGameplay)
        {
            Play(dt);
            return;
        }

        StopPlaying();
        if (_runtime.Time.UnscaledTime < _nextButtonPress) return;
        if (window is UIWMain { IsDrawn: true } && game.State.Value == MGame.RoundState.Idle && ui.FadeAlpha < 0.01f)
        {
            // Anywhere on the level starts the round; low in the middle keeps clear of the settings gear.
            Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        }
        else if (window is UIWRoundEnd { IsDrawn: true } roundEnd)
        {
            PressOnRoundEnd(roundEnd);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _roundStarts.Dispose();
        _runtime.Loop.Unregister(FramePhase.EndOfFrame, this);
    }

    private void OnRoundStarted()
    {
        RoundsStarted++;
        _takeRewardedThisRound = _random.Value < _options.RewardedAdvertChance;
        Reset(Activity.Waiting);
        _seenPoint = null;
    }

    private void Press(Vector2 at)
    {
        _finger.Tap(at);
        _nextButtonPress = _runtime.Time.UnscaledTime + ButtonRetry;
    }

    private void PressOnRoundEnd(UIWRoundEnd window)
    {
        Engine.UI.Button? button;
        if (!window.Victory) button = window.RestartButton;
        else if (!window.OffersAdvert) button = window.ContinueButton;
        else if (_takeRewardedThisRound && window.GetX3Button is { } x3 && x3.IsInteractable()) button = x3;
        else button = window.NoThanksButton;
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) return;
        var now = _runtime.Time.UnscaledTime;
        if (!ReferenceEquals(button, _readButton))
        {
            _readButton = button;
            _readUntil = now + ReadTime;
        }
        if (now < _readUntil) return;
        _readButton = null;
        Press(UiObjects.RequireRect(button.SceneObject).GetScreenRect().Center);
    }

    /// <summary>An advert on screen: once it may be closed with its reward (or it is an interstitial that has run), press close.</summary>
    private bool HandleAdvert()
    {
        if (_runtime.TryGetService<AdNetwork>()?.Showing is not { } ad) return false;
        StopPlaying();
        var done = ad.Format == AdFormat.Rewarded ? ad.RewardEarned : ad.CanClose;
        if (done && _runtime.Time.UnscaledTime >= _nextButtonPress) Press(_runtime.GetService<AdNetwork>().CloseButtonRect.Center);
        return true;
    }

    private void StopPlaying()
    {
        if (Current != Activity.Idle) Reset(Activity.Idle);
    }

    private void Reset(Activity next)
    {
        if (_finger.IsDown) _finger.Lift();
        _plan = null;
        _held = null;
        _phaseTime = 0f;
        Current = next;
    }

    private void Play(float dt)
    {
        var aim = Managers.Resolve<MPlayerAim>();
        var camera = Managers.Resolve<MCamera>()?.MainCamera;
        if (aim == null || camera == null || !aim.AimEnabled.Value || LosingThisRound)
        {
            // Losing on purpose: the finger stays off the screen and the enemies come.
            if (_finger.IsDown) _finger.Lift();
            return;
        }

        if (Current == Activity.Idle) Current = Activity.Waiting;
        _phaseTime += dt;
        switch (Current)
        {
            case Activity.Waiting:
                Choose(aim, camera);
                break;
            case Activity.Aiming:
                AimAtGrab(aim, camera, dt);
                break;
            case Activity.Holding:
                AimThrow(aim, camera, dt);
                break;
        }
    }

    private void Choose(MPlayerAim aim, Camera camera)
    {
        _cooldown -= _runtime.Time.UnscaledDeltaTime;
        if (Covered() || CurrentPoint() is not { } point) return;
        if (!ReferenceEquals(point, _seenPoint))
        {
            // A new stop: the player takes in the scene before the first grab.
            _seenPoint = point;
            _cooldown = Reaction();
        }

        if (_cooldown > 0f) return;
        var player = Managers.Resolve<MWorld>()?.Player.Value;
        if (player == null || player.IsDestroyed) return;
        var mask = Managers.Resolve<MConfig>()?.Core?.AimLM ?? -1;
        if (_chooser.Choose(point, camera, player.Transform.Position, mask, _runtime.Time.UnscaledTime) is not { } plan) return;
        _plan = plan;
        _phaseTime = 0f;
        _miss = Miss();
        _aimPart = Math.Max(0, AimPoints.FirstVisible(plan.Grab, camera, mask, 0, out _));
        _hiddenFor = 0f;
        _noticeTime = Reaction();
        _partsTried = 0;
        _stalledFor = 0f;
        _bestProgress = 0f;
        Current = Activity.Aiming;
        // The finger goes down on the aim marker, as a player puts a thumb on it.
        var marker = aim.CurrentAimCoord.Value * new Vector2(Screen.Width, Screen.Height);
        _finger.Press(Vector2.Clamp(marker, new Vector2(8f), new Vector2(Screen.Width - 8f, Screen.Height - 8f)));
    }

    private void AimAtGrab(MPlayerAim aim, Camera camera, float dt)
    {
        if (aim.CurrentlyGrabbedObject is { } grabbed)
        {
            // The aim may have caught another body on its way: hold whatever was grabbed.
            _held = grabbed;
            Grabs++;
            if (_plan is { } p) ThrowsByKind[(int)p.Why]++;
            _phaseTime = 0f;
            _miss = Miss();
            Current = Activity.Holding;
            return;
        }

        // A press that landed on something else (a transition still taking touches) does not aim: try again.
        var missed = !aim.AimIsActive.Value && _phaseTime > PressTakesHold;
        if (_plan is not { } plan || !TargetChooser.IsFree(plan.Grab) || _phaseTime > AimTimeout || missed)
        {
            GiveUp();
            return;
        }

        if (!Sight(plan.Grab, camera, dt, out var target))
        {
            // Hidden for longer than a look takes to notice: the body cannot be reached from here.
            GiveUp();
            return;
        }

        var error = Steer(aim, target, _miss * Correction(0f), dt);
        if (!RingStalled(aim, error, dt)) return;
        if (++_partsTried < PartsTried && AimPoints.NextVisible(plan.Grab, camera, AimMask(), _aimPart, out _) is var part and >= 0)
        {
            // The ring does not fill there: try another part of the body that shows.
            _aimPart = part;
            _stalledFor = 0f;
            return;
        }

        // Nothing there fills the ring: leave the body for a while and take another.
        _chooser.Shun(plan.Grab, _runtime.Time.UnscaledTime + ShunTime);
        GiveUp();
    }

    /// <summary>
    /// Whether the aim has been where it was heading for longer than a look takes while the
    /// grab ring did not fill: the player sees the ring stand still and tries something else.
    /// </summary>
    private bool RingStalled(MPlayerAim aim, float error, float dt)
    {
        // Filling means passing the fullest it has been: a ring that keeps emptying and
        // starting again stands still as far as the player is concerned.
        var progress = aim.GrabProgress.Value;
        if (progress > _bestProgress + 1e-4f || error > ArrivedTolerance) _stalledFor = 0f;
        else _stalledFor += dt;
        _bestProgress = Math.Max(_bestProgress, progress);
        return _stalledFor > _noticeTime + StallGrace;
    }

    private static int AimMask() => Managers.Resolve<MConfig>()?.Core?.AimLM ?? -1;

    /// <summary>
    /// Where on the body to put the aim: the part aimed at so far while it shows; once it has
    /// been hidden for a look's time (the ring stops filling and the player sees why), another
    /// part that shows. False once no part has shown for that long.
    /// </summary>
    private bool Sight(CGravitatable body, Camera camera, float dt, out Vector2 target)
    {
        var mask = AimMask();
        if (AimPoints.Visible(body, camera, mask, _aimPart, out target))
        {
            _hiddenFor = 0f;
            return true;
        }

        _hiddenFor += dt;
        if (_hiddenFor < _noticeTime) return true;
        var part = AimPoints.FirstVisible(body, camera, mask, _aimPart, out var seen);
        if (part < 0) return false;
        _aimPart = part;
        _hiddenFor = 0f;
        _noticeTime = Reaction();
        target = seen;
        return true;
    }

    private void AimThrow(MPlayerAim aim, Camera camera, float dt)
    {
        var held = _held;
        if (held == null || !ReferenceEquals(aim.CurrentlyGrabbedObject, held))
        {
            // The body went away in the gun (it broke, or its point ended): think again.
            GiveUp();
            return;
        }

        var at = _plan?.ThrowAt;
        if (!TargetChooser.IsLiving(at) || ReferenceEquals(at?.SceneObject, held.SceneObject)) at = NearestThreatBesides(held);
        var mask = Managers.Resolve<MConfig>()?.Core?.AimLM ?? -1;
        Vector2? point = at == null ? null : ThrowAim.Viewport(camera, held, BodyPoints.Centre(at), mask);
        if (point is not { } goal)
        {
            // No one else can be hit from here (a thrown enemy dies anyway): throw it at once,
            // down the middle, and free the finger for the next threat.
            if (_phaseTime >= QuickThrowHold) Throw();
            return;
        }

        var error = Steer(aim, goal, _miss * Correction(_options.ThrowErrorShare), dt);
        if ((_phaseTime >= MinHold && error <= ThrowTolerance) || _phaseTime > ThrowTimeout) Throw();
    }

    private void Throw()
    {
        _finger.Lift();
        _plan = null;
        _held = null;
        _phaseTime = 0f;
        _cooldown = Reaction();
        Current = Activity.Waiting;
    }

    private void GiveUp()
    {
        Reset(Activity.Waiting);
        _cooldown = Reaction();
    }

    /// <summary>
    /// Moves the finger so the aim marker heads for <paramref name="viewport"/> missed by
    /// <paramref name="miss"/> pixels; returns the distance left to that heading, in pixels.
    /// </summary>
    private float Steer(MPlayerAim aim, Vector2 viewport, Vector2 miss, float dt)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        var offset = ((viewport - aim.CurrentAimCoord.Value) * screen) + miss;
        var sensitivity = new Vector2(NonZero(aim.AimDragXVelocityMultiplier), NonZero(aim.AimDragYVelocityMultiplier));
        var distance = offset.Length();
        // Full speed far off, slowing as it arrives; never below a few pixels a frame, so it gets there.
        var maxStep = Math.Max(2f, Math.Min(_options.FingerSpeed * Screen.Height, distance * ApproachRate) * dt);
        _finger.MoveBy(offset / sensitivity, maxStep);
        return distance;
    }

    /// <summary>Share of the heading's miss left now: all of it at first, down to <paramref name="kept"/> once corrected.</summary>
    private float Correction(float kept) => kept + ((1f - kept) * Math.Max(0f, 1f - (_phaseTime / CorrectionTime)));

    /// <summary>A fresh miss for a new heading: a point in a disc of the configured error, in pixels.</summary>
    private Vector2 Miss()
    {
        var angle = _random.Value * MathF.Tau;
        var radius = MathF.Sqrt(_random.Value) * _options.AimError * Screen.Height;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private float Reaction()
    {
        var (min, max) = _options.ReactionTime;
        return min + (_random.Value * Math.Max(0f, max - min));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-4f ? 1f : v;

    private CEnemy? NearestThreatBesides(CGravitatable held)
    {
        foreach (var e in _chooser.Threats)
            if (TargetChooser.IsLiving(e) && !ReferenceEquals(e.SceneObject, held.SceneObject)) return e;
        return null;
    }

    /// <summary>Whether a screen transition covers the game (it takes touches while it plays).</summary>
    private bool Covered()
    {
        if (_crossFade == null || _crossFade.IsDestroyed)
            _crossFade = Managers.Resolve<UIManager>()?.SceneObject.GetScriptInChildren<UITCrossFade>(includeInactive: true);
        return _crossFade is { IsDrawn: true };
    }

    private CShootingPoint? CurrentPoint()
    {
        // Looked up once: the route system lives as long as the main scene.
        if (_route == null || _route.IsDestroyed) _route = Scenes.FindObjectOfType<SShootingPointsProgress>();
        var route = _route;
        if (route == null || route.CurrentPoint < 0 || route.CurrentPoint >= route.Route.Count) return null;
        var point = route.Route[route.CurrentPoint];
        return point.ActivationState.Value == CShootingPoint.State.FullyEnabled ? point : null;
    }
}
