using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tween;

/// <summary>
/// A running animation of one value over <see cref="Duration"/> seconds of a chosen clock.
/// The start value is applied when the tween is created; each following frame (update phase)
/// applies the eased value, and the frame in which the time is up applies the end value and
/// completes <see cref="Task"/>. Disposing stops it where it is (its task ends cancelled); so
/// does cancelling the token it was given, or destroying the script or object it animates.
/// </summary>
public abstract class Tween : IDisposable
{
    private TaskCompletionSource? _completion;
    private CancellationTokenRegistration _registration;
    private int _createdFrame;
    private float _elapsed;

    public float Duration { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>
    /// When set, shapes the progress instead of <see cref="Ease"/> (an authored <see cref="Engine.Core.Curve"/>
    /// over 0..1; the end still lands exactly on the target value).
    /// </summary>
    public Curve? Curve { get; set; }

    public TimeClock Clock { get; private set; }

    /// <summary>Seconds (on the tween's clock) before it starts moving.</summary>
    public float Delay { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>Stopped before the end (disposed, cancelled or its target destroyed).</summary>
    public bool IsStopped { get; private set; }

    /// <summary>Time progress, 0..1.</summary>
    public float Progress => Duration <= 0f ? (IsCompleted ? 1f : 0f) : Math.Clamp(_elapsed / Duration, 0f, 1f);

    /// <summary>Completes when the tween reaches its end; cancelled when it is stopped first.</summary>
    public Task Task
    {
        get
        {
            if (_completion != null) return _completion.Task;
            if (IsCompleted) return Task.CompletedTask;
            _completion = new TaskCompletionSource();
            if (IsStopped) _completion.TrySetCanceled();
            return _completion.Task;
        }
    }

    /// <summary>The script or object whose destruction stops the tween.</summary>
    internal object? Owner { get; set; }

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Stops where it is.</summary>
    public void Dispose() => Stop();

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsPlaying) return;
        Apply(1f);
        Finish(completed: true);
    }

    protected abstract void Apply(float easedProgress);

    internal void Start(float duration, Ease ease, TimeClock clock, float delay, int frame, CancellationToken ct)
    {
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        Clock = clock;
        Delay = MathF.Max(0f, delay);
        _createdFrame = frame;
        _elapsed = -Delay;
        IsPlaying = true;
        if (ct.IsCancellationRequested)
        {
            Finish(completed: false);
            return;
        }

        if (ct.CanBeCanceled) _registration = ct.Register(static s => ((Tween)s!).Stop(), this);
        if (Delay > 0f) return;
        if (Duration <= 0f)
        {
            Complete();
            return;
        }

        ApplySafely(0f);
    }

    /// <summary>Advances by the clocks' deltas; false once the tween is over.</summary>
    internal bool Step(TimeState time, float realDelta)
    {
        if (!IsPlaying) return false;
        if (OwnerGone())
        {
            Finish(completed: false);
            return false;
        }

        if (time.FrameCount == _createdFrame) return true;
        var dt = Clock switch
        {
            TimeClock.Scaled => time.DeltaTime,
            TimeClock.Unscaled => time.UnscaledDeltaTime,
            _ => realDelta,
        };
        _elapsed += dt;
        if (_elapsed < 0f) return true;
        if (_elapsed >= Duration)
        {
            _elapsed = Duration;
            if (!ApplySafely(1f)) return false;
            Finish(completed: true);
            return false;
        }

        var progress = _elapsed / Duration;
        return ApplySafely(Curve?.Evaluate(progress) ?? Easing.Evaluate(Ease, progress)) && IsPlaying;
    }

    private void Stop()
    {
        if (!IsPlaying) return;
        Finish(completed: false);
    }

    private bool ApplySafely(float t)
    {
        try
        {
            Apply(t);
            return true;
        }
        catch (Exception e)
        {
            EngineRuntime.CurrentOrNull?.LogHub.Exception(e, Owner);
            Finish(completed: false);
            return false;
        }
    }

    private bool OwnerGone() => Owner switch
    {
        SceneScript s => s.IsDestroyed || s.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    private void Finish(bool completed)
    {
        IsPlaying = false;
        IsCompleted = completed;
        IsStopped = !completed;
        _registration.Dispose();
        if (completed) _completion?.TrySetResult();
        else _completion?.TrySetCanceled();
    }
}

/// <summary>A tween of a value of type <typeparamref name="T"/> written through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T, T, float, T> _lerp;
    private readonly Action<T> _setter;

    internal ValueTween(T from, T to, Func<T, T, float, T> lerp, Action<T> setter)
    {
        From = from;
        To = to;
        _lerp = lerp;
        _setter = setter;
    }

    public T From { get; }

    public T To { get; }

    protected override void Apply(float easedProgress) => _setter(easedProgress == 1f ? To : easedProgress == 0f ? From : _lerp(From, To, easedProgress));
}
