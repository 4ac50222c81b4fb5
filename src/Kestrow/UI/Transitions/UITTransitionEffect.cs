using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// Covers the screen with a full-screen transition effect (its factor from 0, uncovered, to 1,
/// covered) on real time, switches windows at once, holds while the work runs (and at least a
/// minimum game time), then uncovers.
/// </summary>
public sealed class UITTransitionEffect : UITransition
{
    public TransitionEffect? Effect { get; set; }

    public float OneWayDuration { get; set; } = 0.3f;

    public float HiddenDuration { get; set; } = 0.2f;

    protected override void BeforeStart()
    {
        if (Effect != null) Effect.EffectFactor = 0f;
    }

    protected override async Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait)
    {
        await Factor(0f, 1f);
        CloseCurrentWindow.Fire();
        OpenNextWindow.Fire();
        await Task.WhenAll(taskToAwait(), Frames.Delay(HiddenDuration, TimeClock.Scaled));
        await Factor(1f, 0f);
    }

    private Task Factor(float from, float to)
    {
        if (Effect == null) return Frames.Delay(OneWayDuration, TimeClock.Unscaled);
        var effect = Effect;
        return Tweens.Float(from, to, OneWayDuration, f => effect.EffectFactor = f, Ease.Linear, TimeClock.Unscaled, owner: effect).Task;
    }
}
