namespace Engine.Rendering;

/// <summary>
/// Chooses the 3D pass's render scale (<see cref="RenderSettingsState.RenderScale"/>) to hold a
/// frame rate. Fed each frame with the time the frame took to make (until the renderer has
/// finished drawing it, without the rest of the frame cap's wait), it judges one-second stretches: over budget, it lowers the scale (by as many tenths
/// as the pixel work suggests, never under <see cref="Floor"/>); with room to spare for the next
/// tenth's extra pixels (on <see cref="RaisePixelShare"/> of the frame), it raises it by one. After each change, and at the start, it waits for
/// the frame time to settle; a raise that has to be taken back makes it wait twice as long
/// before the next try, so it does not see-saw between two scales (and goes straight back to the
/// scale before it, which was measured to hold). A lowering that leaves frames
/// faster by less than a fifth of the pixels it saved (a frame bound by vertex work or draw
/// calls, not pixels) is taken back and not tried again for a while (6 s, doubled each time up to
/// <see cref="LongestRaiseHold"/>): a blurrier picture that buys nothing is no trade.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const float DefaultFloor = 0.5f;
    public const float Step = 0.1f;

    /// <summary>Start-up compiles shaders and loads scenes: those frames say nothing.</summary>
    public const double StartSettleSeconds = 2.0;

    /// <summary>After a change the driver reallocates targets and the frame time jumps for a moment.</summary>
    public const double ChangeSettleSeconds = 0.5;

    public const double StretchSeconds = 1.0;

    /// <summary>The shortest wait before trying a higher scale again; doubled by each raise taken back, up to <see cref="LongestRaiseHold"/>.</summary>
    public const double ShortestRaiseHold = 3.0;

    public const double LongestRaiseHold = 48.0;

    /// <summary>How long no lowering is tried after one was taken back; doubled by each one taken back, up to <see cref="LongestRaiseHold"/>.</summary>
    public const double ShortestLowerHold = 6.0;

    // Over budget by more than this share: too slow (a frame now and then at 58 is no reason to blur the picture).
    private const double SlowMargin = 1.04;

    // A lowering is kept when it makes frames faster by at least this share of what it would if
    // the whole frame were pixel work (the saved area): a fifth (a quarter undid the step from 0.8
    // to 0.7 at 1080 × 1920, which paid a little under it, and the game stayed at 0.8). A fixed share of the frame would
    // ask as much of a small step as of a big one, and in a frame that is only partly pixel work
    // the small steps near the floor fell under it by noise alone.
    private const double UsefulShareOfArea = 0.2;

    // A raise is tried only if the higher scale's frame, its pixel work grown with the area, is predicted under this share of the budget.
    private const double RaiseMargin = 0.9;

    /// <summary>
    /// The share of a frame below full scale taken to grow with the area when a raise is judged.
    /// Much of a frame does not change with the render scale (the update and the draw calls'
    /// submission, the shadow map, the canvases, the upscale to the window): measured in one
    /// window at 1080 × 1920, 0.7 cost 12 % more than 0.5 where the whole frame grown with the
    /// area would have said 96 %, so the governor never tried a scale it could hold. Half is still
    /// on the safe side; a raise that does not hold is taken back. The step to full scale is
    /// judged on the whole frame: it may add a smoothing pass over the picture.
    /// </summary>
    public const double RaisePixelShare = 0.5;

    private double _clock;
    private double _settledAt = StartSettleSeconds;
    private double _stretchTime;
    private double _stretchBusy;
    private int _stretchFrames;
    private double _lastChangeAt;
    private double _lastRaiseAt = double.NegativeInfinity;
    private double _raiseHold = ShortestRaiseHold;
    private float _scaleBeforeRaise = 1f;
    private double _lastLowerAt = double.NegativeInfinity;
    private double _busyBeforeLower;
    private float _scaleBeforeLower = 1f;
    private double _lowerBlockedUntil = double.NegativeInfinity;
    private double _lowerHold = ShortestLowerHold;

    /// <param name="startScale">
    /// The scale to start from: where the last run settled, so a machine that needs a lower one
    /// does not spend its first seconds finding it again (rounded to a tenth, within the floor and 1).
    /// </param>
    public RenderScaleGovernor(float targetFps, float floor = DefaultFloor, float startScale = 1f)
    {
        TargetFps = targetFps;
        Floor = Math.Clamp(Tenths(floor), RenderScale.Minimum, 1f);
        Scale = float.IsNaN(startScale) ? 1f : Math.Clamp(Tenths(startScale), Floor, 1f);
        _scaleBeforeRaise = Scale;
        _scaleBeforeLower = Scale;
    }

    /// <summary>The frame rate to hold; 0 or less leaves the scale alone.</summary>
    public float TargetFps { get; set; }

    /// <summary>The lowest scale it goes to.</summary>
    public float Floor { get; }

    /// <summary>The scale chosen, starting at the start scale given (full resolution by default).</summary>
    public float Scale { get; private set; }

    /// <summary>Frames a second the last judged stretch could have run at (from the time frames took to make).</summary>
    public double MeasuredFps { get; private set; }

    /// <summary>How many times the scale has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>How long a raise now waits after the last change.</summary>
    public double RaiseHold => _raiseHold;

    /// <summary>
    /// Counts one frame: <paramref name="busySeconds"/> to make it, <paramref name="realSeconds"/>
    /// since the last one. True on the frame the scale changes.
    /// </summary>
    public bool OnFrame(double busySeconds, double realSeconds)
    {
        if (!(realSeconds > 0) || !(busySeconds >= 0) || TargetFps <= 0) return false;
        _clock += realSeconds;
        if (_clock < _settledAt) return false;
        _stretchTime += realSeconds;
        _stretchBusy += busySeconds;
        _stretchFrames++;
        if (_stretchTime < StretchSeconds) return false;

        var busy = _stretchBusy / _stretchFrames;
        _stretchTime = 0;
        _stretchBusy = 0;
        _stretchFrames = 0;
        MeasuredFps = busy > 0 ? 1.0 / busy : double.PositiveInfinity;
        var budget = 1.0 / TargetFps;

        if (busy > budget * SlowMargin)
        {
            if (_lastLowerAt >= _lastChangeAt && _lastLowerAt >= 0 && busy > _busyBeforeLower * (1 - UsefulShareOfArea * SavedArea()))
            {
                // The smaller picture did not pay: back to the scale before it, and no lowering for a while.
                // A stretch whose load changed (a fight starting) can make a good lowering look
                // useless, so the first hold is short; each lowering taken back doubles it.
                _lowerBlockedUntil = _clock + _lowerHold;
                _lowerHold = Math.Min(_lowerHold * 2, LongestRaiseHold);
                _lastLowerAt = double.NegativeInfinity;
                return Change(_scaleBeforeLower);
            }

            if (Scale <= Floor) return false;
            var undoingRaise = _lastRaiseAt >= _lastChangeAt;
            if (undoingRaise)
            {
                // A raise that did not hold: the next one waits longer (one that held a long while
                // was undone by a change of load, not by a wrong guess). The scale before it was
                // measured to hold, so going back to it waits for no hold on lowerings.
                _raiseHold = _clock - _lastRaiseAt < LongestRaiseHold ? Math.Min(_raiseHold * 2, LongestRaiseHold) : ShortestRaiseHold;
                _lastRaiseAt = double.NegativeInfinity;
                return Change(_scaleBeforeRaise);
            }

            if (_clock < _lowerBlockedUntil) return false;
            // As many tenths as the pixel work suggests (the area goes with the square of the scale), at least one.
            var wanted = Tenths(Scale * (float)Math.Sqrt(budget / busy) - 0.05f);
            _busyBeforeLower = busy;
            _scaleBeforeLower = Scale;
            _lastLowerAt = _clock;
            return Change(Math.Max(Floor, Math.Min(wanted, Tenths(Scale - Step))));
        }

        if (Scale >= 1f || _clock - _lastChangeAt < _raiseHold) return false;
        var next = Math.Min(1f, Tenths(Scale + Step));
        var share = next >= 1f ? 1.0 : RaisePixelShare;
        var predicted = busy * (1 - share + share * (next * next) / (Scale * Scale));
        if (predicted > budget * RaiseMargin) return false;
        _lastRaiseAt = _clock;
        _scaleBeforeRaise = Scale;
        return Change(next);
    }

    /// <summary>The share of the picture's pixels the last lowering took away.</summary>
    private double SavedArea() => 1 - (double)Scale * Scale / ((double)_scaleBeforeLower * _scaleBeforeLower);

    private bool Change(float scale)
    {
        if (scale == Scale) return false;
        Scale = scale;
        Changes++;
        _lastChangeAt = _clock;
        _settledAt = _clock + ChangeSettleSeconds;
        return true;
    }

    /// <summary>Rounded to the nearest tenth, so the scales used are 1, 0.9, 0.8 and so on.</summary>
    private static float Tenths(float scale) => MathF.Round(scale * 10f) / 10f;
}
