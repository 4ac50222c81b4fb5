namespace Engine.Animation;

/// <summary>
/// Named states (each a clip with its speed and loop setting), float, bool and trigger
/// parameters, and transitions: from one state or from any state, taken at an exit time, when
/// parameter conditions hold, or both. One controller is shared by many animators; each animator
/// keeps its own parameter values and playing state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<int, AnimatorState> _statesByHash = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<int, int> _parameterIndex = [];
    private readonly List<AnimatorTransition> _anyStateTransitions = [];

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions checked whatever state plays, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in: the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>
    /// Adds a state. <paramref name="loop"/> overrides the clip's own loop flag. With a
    /// <paramref name="speedParameter"/> the state's speed is multiplied by that float parameter
    /// each frame; a negative product plays the clip backwards.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, bool? loop = null, string? speedParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        var hash = Animator.StringToHash(name);
        if (_statesByHash.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        if (speedParameter != null && !_parameterIndex.ContainsKey(Animator.StringToHash(speedParameter)))
            throw new ArgumentException($"Controller '{Name}': state '{name}' uses the speed parameter '{speedParameter}', which is not a float parameter of the controller.", nameof(speedParameter));
        var state = new AnimatorState(name, hash, clip, speed, loop ?? clip.Loop, speedParameter) { Index = _states.Count };
        _states.Add(state);
        _statesByHash[hash] = state;
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a float parameter (the same name twice is refused).</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>Adds a bool parameter (stored as 0 or 1).</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    /// <summary>
    /// Adds a trigger: a bool that <see cref="Animator.SetTrigger(string)"/> raises and the first
    /// transition whose conditions it satisfies consumes, so one request starts one transition.
    /// </summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// When <paramref name="from"/> has played to <paramref name="exitTime"/> (normalised: 1 is the
    /// end of its clip) it cross-fades to <paramref name="to"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f, float duration = 0.25f)
    {
        AddTransition(from, to, duration, exitTime);
        return this;
    }

    /// <summary>
    /// A transition from <paramref name="from"/> to <paramref name="to"/>, cross-fading over
    /// <paramref name="duration"/> seconds. Without an <paramref name="exitTime"/> it is taken as
    /// soon as its conditions (added with <see cref="AnimatorTransition.When(string, AnimatorConditionMode, float)"/>)
    /// all hold; with one it also waits until the state has played that far (normalised). A
    /// transition with neither an exit time nor a condition is never taken.
    /// </summary>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0.25f, float? exitTime = null)
    {
        var a = FindState(from) ?? throw new ArgumentException($"Controller '{Name}' has no state '{from}'.", nameof(from));
        var transition = NewTransition(to, duration, exitTime);
        a.AddTransition(transition);
        return transition;
    }

    /// <summary>
    /// A transition from whatever state plays (including the destination itself unless
    /// <paramref name="canTransitionToSelf"/> is false), taken when its conditions hold. Any-state
    /// transitions are checked before the current state's own, in the order they were added.
    /// </summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.25f, bool canTransitionToSelf = false)
    {
        var transition = NewTransition(to, duration, null);
        transition.CanTransitionToSelf = canTransitionToSelf;
        _anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int hash) => _statesByHash.GetValueOrDefault(hash);

    internal int ParameterIndex(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    internal AnimatorParameter? FindParameter(string name) =>
        _parameterIndex.TryGetValue(Animator.StringToHash(name), out var i) ? _parameters[i] : null;

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var hash = Animator.StringToHash(name);
        if (_parameterIndex.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameterIndex[hash] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, hash, defaultValue, type));
        return this;
    }

    private AnimatorTransition NewTransition(string to, float duration, float? exitTime)
    {
        var b = FindState(to) ?? throw new ArgumentException($"Controller '{Name}' has no state '{to}'.", nameof(to));
        if (exitTime is { } e && !(e >= 0f)) throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "The exit time must not be negative.");
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "The transition duration must not be negative.");
        return new AnimatorTransition(this, b, duration, exitTime);
    }
}

/// <summary>One state of a controller.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(string name, int hash, AnimationClip clip, float speed, bool loop, string? speedParameter)
    {
        Name = name;
        NameHash = hash;
        Clip = clip;
        Speed = speed;
        Loop = loop;
        SpeedParameter = speedParameter;
        SpeedParameterHash = speedParameter != null ? Animator.StringToHash(speedParameter) : 0;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>The float parameter that multiplies <see cref="Speed"/>, if any.</summary>
    public string? SpeedParameter { get; }

    public int SpeedParameterHash { get; }

    /// <summary>Position in the controller's list of states.</summary>
    internal int Index { get; init; }

    /// <summary>The state's own transitions, checked in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    public override string ToString() => Name;
}

public sealed record AnimatorParameter(string Name, int NameHash, float DefaultValue, AnimatorParameterType Type = AnimatorParameterType.Float);

public enum AnimatorParameterType
{
    Float,
    Bool,
    Trigger,
}

/// <summary>What a layer is playing: its state, how far into it (normalised, growing by 1 per loop) and at what speed.</summary>
public readonly record struct AnimatorStateInfo(AnimatorState? State, float NormalizedTime, float Speed)
{
    public bool IsValid => State != null;

    public int NameHash => State?.NameHash ?? 0;

    /// <summary>Length of the state's clip in seconds.</summary>
    public float Length => State?.Clip.Length ?? 0f;

    public bool Loop => State?.Loop ?? false;

    public bool IsName(string name) => State != null && State.NameHash == Animator.StringToHash(name);
}

/// <summary>A clip a layer is playing and its blend weight; <see cref="IsValid"/> is false when there is none.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip? Clip, float Weight)
{
    public bool IsValid => Clip != null;

    public string ClipName => Clip?.Name ?? "";

    /// <summary>Length of the clip in seconds.</summary>
    public float Length => Clip?.Length ?? 0f;
}

/// <summary>The cross-fade in progress: its duration in seconds and how far through it is (0..1).</summary>
public readonly record struct AnimatorTransitionInfo(float Duration, float NormalizedTime)
{
    public bool IsValid => Duration > 0f;
}
