using Engine;
using Tollmark.Core.UI;

namespace Kestrow.UI;

// Interim: the full version comes with the screens work.

/// <summary>"CrossFade": the screen dips to a dark veil, the windows change under it, and it lifts again.</summary>
public sealed class UITCrossFade : UITransition
{
    public const string Key = "CrossFade";
    public const float HalfSeconds = 0.2f;

    public static ObjectTemplate Template { get; } = new(nameof(UITCrossFade), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        root.AddScript<UITCrossFade>();
        var veil = UiObjects.CreateStretched(root.Transform, "Veil").With<Image>();
        veil.Color = new Color(0.05f, 0.07f, 0.1f, 1f);
    });

    protected override async Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait)
    {
        CG.Alpha = 0f;
        await Fade(1f);
        CloseCurrentWindow.Fire();
        await taskToAwait();
        OpenNextWindow.Fire();
        await Fade(0f);
    }

    private async Task Fade(float to)
    {
        // Unscaled: a transition must finish even while the game is paused.
        var from = CG.Alpha;
        var start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < HalfSeconds)
        {
            CG.Alpha = from + (to - from) * ((Time.UnscaledTime - start) / HalfSeconds);
            await Frames.NextFrame();
        }

        CG.Alpha = to;
    }
}
