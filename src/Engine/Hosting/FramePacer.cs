namespace Engine.Hosting;

/// <summary>
/// Frame slots on a fixed schedule at a target rate. A frame that ran a little late is followed
/// by a shorter wait, so frames keep the rate on average; waiting out the rest of each frame's own
/// period instead would lose every late frame's overrun for good, and a frame rate that wobbles
/// around the target would average under it. More than a frame behind, the schedule starts again
/// from now rather than rushing frames out to catch up.
/// </summary>
public sealed class FramePacer
{
    private double _deadline = double.NegativeInfinity;

    /// <summary>How long to wait after a frame that ended at <paramref name="now"/> seconds, for frames of <paramref name="period"/> seconds.</summary>
    public double WaitAfter(double now, double period)
    {
        if (!(period > 0)) return 0;
        _deadline += period;
        if (now > _deadline + period) _deadline = now;
        return Math.Max(_deadline - now, 0);
    }
}
