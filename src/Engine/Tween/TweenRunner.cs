using Engine.Core;

namespace Engine.Tween;

/// <summary>
/// Advances the run's tweens once per frame in the update phase (after main-loop
/// continuations). Steady frames allocate nothing: the list is reused and finished tweens are
/// compacted out after each pass.
/// </summary>
public sealed class TweenRunner : IEngineService, IFramePhaseHandler
{
    private readonly List<Tween> _tweens = [];
    private EngineRuntime _runtime = null!;
    private double _lastRealtime;

    public int ActiveCount => _tweens.Count;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        _lastRealtime = runtime.Time.Realtime;
        runtime.Loop.Register(FramePhase.Update, this, order: 100);
    }

    public void Dispose()
    {
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Dispose();
        _tweens.Clear();
    }

    internal T Add<T>(T tween, float duration, Ease ease, TimeClock clock, float delay, object? owner, CancellationToken ct) where T : Tween
    {
        tween.Owner = owner;
        tween.Start(duration, ease, clock, delay, _runtime.Time.FrameCount, ct);
        if (tween.IsPlaying) _tweens.Add(tween);
        return tween;
    }

    public void OnFramePhase(FramePhase phase)
    {
        var time = _runtime.Time;
        var realDelta = (float)(time.Realtime - _lastRealtime);
        _lastRealtime = time.Realtime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Step(time, realDelta);

        var w = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsPlaying) _tweens[w++] = t;
        }

        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
