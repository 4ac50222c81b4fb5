using System.Collections;

namespace Tollmark.Core.UI.Manager;

public partial class UIManager
{
    private readonly DisposableBag _fadeDisposable = new();
    private CanvasGroup? _fadeCG;
    private Image? _fadeImage;

    /// <summary>The fade level: 0 uncovered, 1 covered.</summary>
    public float FadeAlpha => _fadeCG?.Alpha ?? 0f;

    /// <summary>Whether the fade image takes (and so blocks) touches now.</summary>
    public bool FadeBlocksTouches => _fadeImage is { RaycastTarget: true };

    /// <summary>Fades the screen to covered.</summary>
    public Task Fade(float duration) => FadeTo(1f, duration);

    /// <summary>Fades the screen to uncovered.</summary>
    public Task FadeOut(float duration) => FadeTo(0f, duration);

    /// <summary>
    /// Fades to <paramref name="targetAlpha"/> over <paramref name="duration"/> seconds of game
    /// time, replacing any fade still running. A fade to a level above 0 blocks touches from its
    /// start; touches go through again only once a fade to 0 has completed. The task completes
    /// after the duration and one more frame, whatever became of the animation.
    /// </summary>
    public async Task FadeTo(float targetAlpha, float duration)
    {
        if (_fadeCG == null || _fadeImage == null) return;
        _fadeDisposable.Clear();
        if (targetAlpha > 0f) _fadeImage.RaycastTarget = true;
        if (duration <= 0f)
        {
            _fadeCG.Alpha = targetAlpha;
            if (targetAlpha <= 0f) _fadeImage.RaycastTarget = false;
            return;
        }

        _fadeDisposable.Add(StartRoutine(FadeAnimation(targetAlpha, duration)));
        await Frames.Delay(duration, TimeClock.Scaled);
        await Frames.NextFrame();
    }

    /// <summary>Sets the fade image's colour; its alpha stays 1 (the strength of the fade is the group alpha).</summary>
    public void SetFadeColor(Color newColor)
    {
        if (_fadeImage != null) _fadeImage.Color = newColor with { A = 1f };
    }

    /// <summary>Linear from the alpha at the start, on game time, from the frame after the start; the frame past the end sets exactly the target.</summary>
    private IEnumerator FadeAnimation(float targetAlpha, float duration)
    {
        var group = _fadeCG!;
        var from = group.Alpha;
        var start = Time.TimeSinceStart;
        while (true)
        {
            yield return null;
            var t = (Time.TimeSinceStart - start) / duration;
            group.Alpha = from + (targetAlpha - from) * Math.Clamp(t, 0f, 1f);
            if (t > 1f) break;
        }

        if (targetAlpha <= 0f) _fadeImage!.RaycastTarget = false;
    }
}
