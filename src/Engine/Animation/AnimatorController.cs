namespace Engine;

/// <summary>
/// Named states (each a clip with its speed and loop setting), float parameters and exit-time
/// transitions. One controller is shared by many animators; each animator keeps its own
/// parameter values and playing state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<int, AnimatorState> _statesByHash = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<int, int> _parameterIndex = [];

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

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
    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var hash = Animator.StringToHash(name);
        if (_parameterIndex.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameterIndex[hash] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, hash, defaultValue));
        return this;
    }

    /// <summary>
    /// When <paramref name="from"/> has played to <paramref name="exitTime"/> (normalised: 1 is the
    /// end of its clip) it cross-fades to <paramref name="to"/> over <paramref name="duration"/> seconds.
    /// </summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f, float duration = 0.25f)
    {
        var a = FindState(from) ?? throw new ArgumentException($"Controller '{Name}' has no state '{from}'.", nameof(from));
        var b = FindState(to) ?? throw new ArgumentException($"Controller '{Name}' has no state '{to}'.", nameof(to));
        if (!(exitTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "The exit time must not be negative.");
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "The transition duration must not be negative.");
        a.ExitTransition = new AnimatorExitTransition(b, exitTime, duration);
        return this;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int hash) => _statesByHash.GetValueOrDefault(hash);

    internal int ParameterIndex(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? i : -1;
}

/// <summary>One state of a controller.</summary>
public sealed class AnimatorState
{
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

    /// <summary>The transition taken when the state has played to its exit time.</summary>
    public AnimatorExitTransition? ExitTransition { get; internal set; }

    public override string ToString() => Name;
}

public sealed record AnimatorExitTransition(AnimatorState Destination, float ExitTime, float Duration);

public sealed record AnimatorParameter(string Name, int NameHash, float DefaultValue);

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
