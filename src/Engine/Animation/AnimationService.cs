/*
 * Drives the enabled animators from the frame loop: Attach registers for the animation phase, and
 * each such phase evaluates the listed animators in the order they were added, using that frame's
 * delta time.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>The run's animation: every enabled animator advances and writes its bones in the animation phase of each frame.</summary>
public sealed class AnimationService : IEngineService, IFramePhaseHandler
{
    private readonly List<Animator> _animators = [];
    private EngineRuntime? _runtime;

    public IReadOnlyList<Animator> Animators => _animators;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Animation, this);
    }

    public void OnFramePhase(FramePhase phase)
    {
        var dt = _runtime!.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++) _animators[i].Evaluate(dt);
    }

    public void Dispose()
    {
        _runtime?.Loop.Unregister(FramePhase.Animation, this);
        _animators.Clear();
    }

    internal void Add(Animator animator)
    {
        // A second entry would advance the same animator twice per frame, so adding it again
        // changes nothing.
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);
}
