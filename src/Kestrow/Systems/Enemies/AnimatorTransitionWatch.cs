using Kestrow.Utilities;
using R3;

namespace Kestrow.Systems;

/// <summary>
/// Every frame, while an animator's base layer blends into another state, reports that state's
/// clip through a signal, once per new clip (the clip last reported is not repeated).
/// </summary>
public static class AnimatorTransitionWatch
{
    public static IDisposable Watch(Animator animator, Signal<AnimationClip> transition)
    {
        var watch = new Watcher(animator, transition);
        return GameLoop.EveryFrame().Subscribe(watch, static (_, w) => w.Check());
    }

    private sealed class Watcher(Animator animator, Signal<AnimationClip> transition)
    {
        private AnimationClip? _last;

        public void Check()
        {
            if (!animator.IsAlive() || !animator.IsInTransition(0)) return;
            var clip = animator.GetNextClipInfo(0).Clip;
            if (clip == null || ReferenceEquals(clip, _last)) return;
            _last = clip;
            transition.Fire(clip);
        }
    }
}
