using Tollmark.Core.UI;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Fades a canvas group from a start to an end alpha, linearly, over real time, so screens fade
/// also while the game is paused. A cancelled play stops where it is.
/// </summary>
public sealed class UIAFade : UIAnimation
{
    private float _defaultAlpha = 1f;

    public CanvasGroup? Target { get; set; }

    public float StartAlpha { get; set; }

    public float EndAlpha { get; set; } = 1f;

    public float Duration { get; set; } = 0.25f;

    public override Task OnCreation()
    {
        if (Target != null) _defaultAlpha = Target.Alpha;
        return Task.CompletedTask;
    }

    public override void BeforeStart()
    {
        if (Target != null) Target.Alpha = StartAlpha;
    }

    public override void ResetDefaultState()
    {
        if (Target != null) Target.Alpha = _defaultAlpha;
    }

    public override Task Play(CancellationToken token)
    {
        if (Target == null) return Task.CompletedTask;
        return this.AwaitRoutine(CorCol.LerpValue01(Duration, TimeScaleType.UNSCALED, Apply), token);
    }

    private void Apply(float t) => Target!.Alpha = StartAlpha + (EndAlpha - StartAlpha) * Math.Clamp(t, 0f, 1f);
}
