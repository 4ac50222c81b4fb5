using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// The game's changes of time: a hit-stop (the game's scaled time stands still) and slow motion
/// (it runs at a fraction), both timed in real seconds so they end on time however slow the game
/// runs meanwhile. Only the engine's time scale changes: the screens, the input and the tutorial
/// run on unscaled time and carry on. The scale for the next frame is chosen at the end of each
/// frame; the manager writes the time scale only when an effect starts or ends, so it leaves the
/// scale alone while idle. With the player's reduced-motion setting on, neither effect plays.
/// A new round starts at normal speed whatever was playing.
/// </summary>
public sealed class MTimeEffects : Manager<MTimeEffects>, IFramePhaseHandler
{
    // Real seconds the slow motion takes to come in and to go out (the camera's ease follows it).
    private const float SlowMotionEase = 0.12f;

    private EngineRuntime? _runtime;
    private MData? _data;
    private double _hitStopEnd = double.NegativeInfinity;
    private double _slowStart = double.NegativeInfinity;
    private double _slowEnd = double.NegativeInfinity;
    private float _slowScale = 1f;
    private bool _applied;

    /// <summary>True while the player asked for reduced motion: hit-stops and slow motion are not played.</summary>
    public bool ReducedMotion => _data?.ReducedMotion.Value ?? false;

    /// <summary>True while a hit-stop holds the game's time.</summary>
    public bool IsHitStopped => Now < _hitStopEnd;

    /// <summary>True while slow motion plays.</summary>
    public bool IsSlowMotion => Now < _slowEnd;

    /// <summary>The slow motion's weight now, 0 (none) to 1 (full), easing in and out: the camera closes in by it.</summary>
    public float SlowMotionWeight
    {
        get
        {
            var now = Now;
            if (now >= _slowEnd || now < _slowStart) return 0f;
            var rampIn = (float)((now - _slowStart) / SlowMotionEase);
            var rampOut = (float)((_slowEnd - now) / SlowMotionEase);
            var w = Math.Clamp(MathF.Min(rampIn, rampOut), 0f, 1f);
            return w * w * (3f - 2f * w);
        }
    }

    private double Now => _runtime?.Time.UnscaledTime ?? 0d;

    /// <summary>Holds the game's time for <paramref name="seconds"/> real seconds from now (a longer hold already running is kept).</summary>
    public void HitStop(float seconds)
    {
        if (ReducedMotion || !(seconds > 0f) || _runtime == null) return;
        _hitStopEnd = Math.Max(_hitStopEnd, Now + seconds);
        Apply();
    }

    /// <summary>Runs the game's time at <paramref name="scale"/> for <paramref name="seconds"/> real seconds from now.</summary>
    public void SlowMotion(float scale, float seconds)
    {
        if (ReducedMotion || !(seconds > 0f) || !(scale > 0f) || _runtime == null) return;
        var now = Now;
        if (now >= _slowEnd) _slowStart = now;
        _slowEnd = Math.Max(_slowEnd, now + seconds);
        _slowScale = Math.Clamp(scale, 0.01f, 1f);
        Apply();
    }

    /// <summary>Ends every effect at once and gives the game its normal speed back.</summary>
    public void Clear()
    {
        _hitStopEnd = _slowEnd = _slowStart = double.NegativeInfinity;
        Apply();
    }

    protected override async Task ManagerInitialization()
    {
        _runtime = EngineRuntime.Current;
        _runtime.Loop.Register(FramePhase.EndOfFrame, this, order: 900);
        Events.RoundStarted.Subscribe(this, static (_, m) => m.Clear()).AddTo(LifetimeDisposables);
        _data = await Managers.ResolveAsync<MData>();
        // Switching reduced motion on in the middle of an effect ends it.
        _data?.ReducedMotion.Where(static on => on).Subscribe(this, static (_, m) => m.Clear()).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        _runtime?.Loop.Unregister(FramePhase.EndOfFrame, this);
        Clear();
    }

    void IFramePhaseHandler.OnFramePhase(FramePhase phase) => Apply();

    // The scale for the frames to come. A frame whose first half still falls inside the effect
    // takes it, so an effect lasts its length to within half a frame either way.
    private void Apply()
    {
        if (_runtime == null) return;
        var time = _runtime.Time;
        var half = time.UnscaledDeltaTime * 0.5;
        var now = time.UnscaledTime + half;
        var active = now < _hitStopEnd || now < _slowEnd;
        if (!active)
        {
            if (!_applied) return;
            _applied = false;
            time.TimeScale = 1f;
            return;
        }

        _applied = true;
        time.TimeScale = now < _hitStopEnd ? 0f : _slowScale;
    }
}
