namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger parameter is set.</summary>
    If,

    /// <summary>A bool parameter is not set.</summary>
    IfNot,

    /// <summary>A float parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float parameter is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition: a parameter, how it is compared and the threshold for floats.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, int ParameterHash, float Threshold, AnimatorParameterType ParameterType);

/// <summary>
/// A cross-fade from a state (or from any state) to <see cref="Destination"/> over
/// <see cref="Duration"/> seconds, taken when every condition holds and, if it has an exit time,
/// once the state has played that far (normalised). Conditions on a trigger consume it when the
/// transition is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination, float duration, float? exitTime)
    {
        _controller = controller;
        Destination = destination;
        Duration = duration;
        ExitTime = exitTime;
    }

    public AnimatorState Destination { get; }

    public float Duration { get; }

    /// <summary>
    /// Normalised time the source state must reach first; none: conditions alone decide (and a
    /// transition with neither is never taken, rather than firing every frame).
    /// </summary>
    public float? ExitTime { get; }

    /// <summary>For any-state transitions: whether it may restart its destination while that plays.</summary>
    public bool CanTransitionToSelf { get; internal set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>
    /// Adds a condition. The parameter must exist; <see cref="AnimatorConditionMode.Greater"/> and
    /// <see cref="AnimatorConditionMode.Less"/> take floats, <see cref="AnimatorConditionMode.If"/>
    /// bools and triggers, <see cref="AnimatorConditionMode.IfNot"/> bools.
    /// </summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        var p = _controller.FindParameter(parameter)
            ?? throw new ArgumentException($"Controller '{_controller.Name}': a transition to '{Destination.Name}' tests '{parameter}', which is not a parameter of the controller.", nameof(parameter));
        var fits = mode switch
        {
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type == AnimatorParameterType.Float,
            AnimatorConditionMode.If => p.Type != AnimatorParameterType.Float,
            AnimatorConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown condition mode."),
        };
        if (!fits)
            throw new ArgumentException($"Controller '{_controller.Name}': '{parameter}' is a {p.Type} parameter and cannot be tested with {mode}.", nameof(mode));
        _conditions.Add(new AnimatorCondition(mode, parameter, p.NameHash, threshold, p.Type));
        return this;
    }

    public override string ToString() => $"-> {Destination.Name}";
}
