using System.Numerics;
using Kestrow.Utilities.AnimationCurves;
using Tollmark.Core.UI;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Scales a rectangle uniformly from a start to an end scale, eased in and out, over real time
/// (screens pop in also while the game is paused). A cancelled play keeps the scale it reached
/// until the next start or reset.
/// </summary>
public sealed class UIAScale : UIAnimation
{
    private float _defaultScale = 1f;

    public RectTransform? ScaleTarget { get; set; }

    public float StartScale { get; set; } = 0.8f;

    public float EndScale { get; set; } = 1f;

    public float Duration { get; set; } = 0.25f;

    public override Task OnCreation()
    {
        if (ScaleTarget != null) _defaultScale = ScaleTarget.LocalScale.X;
        return Task.CompletedTask;
    }

    public override void BeforeStart() => Set(StartScale);

    public override void ResetDefaultState() => Set(_defaultScale);

    public override Task Play(CancellationToken token)
    {
        if (ScaleTarget == null) return Task.CompletedTask;
        return this.AwaitRoutine(CorCol.LerpValue01(Duration, Curves.EaseInOut, TimeScaleType.UNSCALED, Apply), token);
    }

    private void Apply(float e) => Set(StartScale + Math.Clamp(e, 0f, 1f) * (EndScale - StartScale));

    private void Set(float scale)
    {
        if (ScaleTarget != null) ScaleTarget.LocalScale = new Vector2(scale, scale);
    }
}
