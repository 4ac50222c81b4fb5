using System.Numerics;
using Engine;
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
/// rewarded advert, whose close button it presses once the reward is earned).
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

    /// <summary>How close (pixels) the aim must be to its throw point before the finger lifts.</summary>
    public const float ThrowTolerance = 6f;

    private readonly EngineRuntime _runtime;
    private readonly BotFinger _finger;
    private readonly AutoplayOptions _options;
    private readonly TargetChooser _chooser = new();
    private readonly Random _random;
    private readonly IDisposable _roundStarts;
    private ThrowPlan? _plan;
    private SShootingPointsProgress? _route;
    private UITCrossFade? _crossFade;
    private CGravitatable? _held;
    private float _phaseTime;
    private float _cooldown;
    private double _nextButtonPress;
    private bool _takeRewardedThisRound;
    private bool _disposed;

    public AutoplayBot(EngineRuntime runtime, InputSimulator input, AutoplayOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(input);
        _runtime = runtime;
        _finger = new BotFinger(input);
        _options = options ?? new AutoplayOptions();
        _random = new Random(_options.Seed);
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

    /// <summary>Grabs made and throws made in this run, by why the body was chosen.</summary>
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
        _takeRewardedThisRound = _random.NextSingle() < _options.RewardedAdvertChance;
        Reset(Activity.Waiting);
    }

    private void Press(Vector2 at)
    {
        _finger.Tap(at);
        _nextButtonPress = _runtime.Time.UnscaledTime + ButtonRetry;
    }

    private void PressOnRoundEnd(UIWRoundEnd window)
    {
        Engine.Button? button;
        if (!window.Victory) button = window.RestartButton;
        else if (!window.OffersAdvert) button = window.ContinueButton;
        else if (_takeRewardedThisRound && window.GetX3Button is { } x3 && x3.IsInteractable()) button = x3;
        else button = window.NoThanksButton;
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) return;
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
        if (_cooldown > 0f || Covered() || CurrentPoint() is not { } point) return;
        var player = Managers.Resolve<MWorld>()?.Player.Value;
        if (player == null || player.IsDestroyed) return;
        var mask = Managers.Resolve<MConfig>()?.Core?.AimLM ?? -1;
        if (_chooser.Choose(point, camera, player.Transform.Position, mask) is not { } plan) return;
        _plan = plan;
        _phaseTime = 0f;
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

        var target = camera.WorldToViewportPoint(BodyPoints.Centre(plan.Grab));
        Steer(aim, new Vector2(target.X, target.Y), dt);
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
        Vector2? point = at == null ? null : ThrowAim.Viewport(camera, held, BodyPoints.Centre(at));
        if (point is not { } goal)
        {
            // No one else can be hit from here (a thrown enemy dies anyway): throw it at once,
            // down the middle, and free the finger for the next threat.
            if (_phaseTime >= QuickThrowHold) Throw();
            return;
        }

        var error = Steer(aim, goal, dt);
        if ((_phaseTime >= MinHold && error <= ThrowTolerance) || _phaseTime > ThrowTimeout) Throw();
    }

    private void Throw()
    {
        _finger.Lift();
        _plan = null;
        _held = null;
        _phaseTime = 0f;
        _cooldown = 0.05f;
        Current = Activity.Waiting;
    }

    private void GiveUp()
    {
        Reset(Activity.Waiting);
        _cooldown = 0.25f;
    }

    /// <summary>Moves the finger so the aim marker goes to <paramref name="viewport"/>; returns the distance left, in pixels.</summary>
    private float Steer(MPlayerAim aim, Vector2 viewport, float dt)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        var offset = (viewport - aim.CurrentAimCoord.Value) * screen;
        var sensitivity = new Vector2(NonZero(aim.AimDragXVelocityMultiplier), NonZero(aim.AimDragYVelocityMultiplier));
        var maxStep = Math.Max(4f, _options.FingerSpeed * Screen.Height * dt);
        _finger.MoveBy(offset / sensitivity, maxStep);
        return offset.Length();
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
