using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig under its object. Each frame, in the
/// animation phase, it advances the current state (and, during a cross-fade, the state it fades
/// into), takes exit-time transitions, blends the two poses by the fade's progress and writes
/// the bones' local rotations (and positions where clips key them). Outside a cross-fade it takes
/// the first transition whose conditions hold (any-state transitions first, then the current
/// state's own, each list in order); triggers are consumed by the transition they start. A disabled animator writes
/// nothing, so physics can drive the bones of a ragdoll; enabled again it goes on from where it
/// stopped. There is one layer, the base layer 0.
/// </summary>
public sealed class Animator : SceneScript
{
    private AnimatorController? _controller;
    private Rig? _rig;
    private AnimatorBinding? _binding;
    private AnimationService? _service;
    private float[] _parameters = [];
    private HashSet<int>? _warned;

    private AnimatorState? _current;
    private float _currentTime;
    private AnimatorState? _next;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeFromSnapshot;

    /// <summary>The controller played; setting one starts its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _binding = null;
            _parameters = [];
            _next = null;
            _current = value?.DefaultState;
            _currentTime = 0f;
            SyncParameters();
        }
    }

    /// <summary>The bones animated; by default every transform under this object.</summary>
    public Rig Rig
    {
        get => _rig ??= Rig.FromHierarchy(Transform);
        set
        {
            _rig = value;
            _binding = null;
        }
    }

    /// <summary>Multiplies the speed of every state and of cross-fades.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A stable identifier for a state or parameter name (FNV-1a of its characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ ch) * 16777619u;
            }

            return (int)h;
        }
    }

    /// <summary>Switches to a state at once, from <paramref name="normalizedTime"/> (0 = its start).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>
    /// Cross-fades from what plays now to a state over <paramref name="duration"/> seconds
    /// (0 switches at once). Fading to the state already being faded into changes nothing; a
    /// fade that interrupts another starts from the pose shown at that moment.
    /// </summary>
    public void CrossFadeInFixedTime(string stateName, float duration, int layer = 0, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), duration, layer, fixedTimeOffset, stateName);

    public void CrossFadeInFixedTime(int stateHash, float duration, int layer = 0, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(stateHash, duration, layer, fixedTimeOffset, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetBool(string name, bool value) => SetFloat(StringToHash(name), value ? 1f : 0f, name);

    public void SetBool(int id, bool value) => SetFloat(id, value ? 1f : 0f, null);

    public bool GetBool(string name) => GetFloat(StringToHash(name), name) != 0f;

    public bool GetBool(int id) => GetFloat(id, null) != 0f;

    /// <summary>Raises a trigger; it stays raised until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetFloat(StringToHash(name), 1f, name);

    public void SetTrigger(int id) => SetFloat(id, 1f, null);

    public void ResetTrigger(string name) => SetFloat(StringToHash(name), 0f, name);

    public void ResetTrigger(int id) => SetFloat(id, 0f, null);

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsInTransition(int layer)
    {
        CheckLayer(layer);
        return _next != null;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        return new AnimatorStateInfo(_current, _currentTime, _current != null ? StateSpeed(_current) : 0f);
    }

    /// <summary>The state being faded into; invalid when no cross-fade is under way.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        CheckLayer(layer);
        return _next != null ? new AnimatorStateInfo(_next, _nextTime, StateSpeed(_next)) : default;
    }

    /// <summary>The clip of the current state and its blend weight.</summary>
    public AnimatorClipInfo GetCurrentClipInfo(int layer)
    {
        CheckLayer(layer);
        return _current != null ? new AnimatorClipInfo(_current.Clip, 1f - TransitionWeight) : default;
    }

    /// <summary>The clip the layer is blending into; invalid when no cross-fade is under way.</summary>
    public AnimatorClipInfo GetNextClipInfo(int layer)
    {
        CheckLayer(layer);
        return _next != null ? new AnimatorClipInfo(_next.Clip, TransitionWeight) : default;
    }

    public AnimatorTransitionInfo GetTransitionInfo(int layer)
    {
        CheckLayer(layer);
        return _next != null ? new AnimatorTransitionInfo(_fadeDuration, TransitionWeight) : default;
    }

    /// <summary>Binds the rig again (after bones were added or renamed); the current pose becomes the bind pose.</summary>
    public void Rebind()
    {
        _rig = null;
        _binding = null;
    }

    protected override void OnEnabled()
    {
        _service = SceneObject.Runtime.GetService<AnimationService>();
        _service.Add(this);
    }

    protected override void OnDisabled() => _service?.Remove(this);

    private float TransitionWeight => _next == null ? 0f : _fadeDuration <= 0f ? 1f : MathUtil.Clamp01(_fadeElapsed / _fadeDuration);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (_controller == null || _current == null) return;
        var binding = Bind();
        var dt = deltaTime * Speed;
        if (!_fadeFromSnapshot || _next == null) _currentTime = Advance(_current, _currentTime, dt);
        if (_next != null)
        {
            _nextTime = Advance(_next, _nextTime, dt);
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration - 1e-5f) FinishFade();
        }
        else
        {
            TakeTransition();
        }

        if (_next == null)
        {
            binding.Sample(_current, _currentTime, binding.RotationA, binding.PositionA);
            binding.CopyToOutput(binding.RotationA, binding.PositionA);
        }
        else
        {
            binding.Sample(_next, _nextTime, binding.RotationB, binding.PositionB);
            if (_fadeFromSnapshot)
            {
                // The snapshot lives in buffer A, copied from the output when the fade began.
                binding.Blend(binding.RotationA, binding.PositionA, TransitionWeight);
            }
            else
            {
                binding.Sample(_current, _currentTime, binding.RotationA, binding.PositionA);
                binding.Blend(binding.RotationA, binding.PositionA, TransitionWeight);
            }
        }

        binding.Write();
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        CheckLayer(layer);
        var state = FindState(hash, name);
        if (state == null) return;
        _current = state;
        _currentTime = normalizedTime;
        _next = null;
        _fadeFromSnapshot = false;
    }

    private void CrossFadeInFixedTime(int hash, float duration, int layer, float fixedTimeOffset, string? name)
    {
        CheckLayer(layer);
        var state = FindState(hash, name);
        if (state == null) return;
        var startTime = fixedTimeOffset / state.Clip.Length;
        if (duration <= 0f || _current == null)
        {
            Play(hash, layer, startTime, name);
            return;
        }

        if (ReferenceEquals(_next, state)) return;
        StartFade(state, startTime, duration);
    }

    private void StartFade(AnimatorState state, float startTime, float duration)
    {
        if (_next != null)
        {
            // Interrupted: the fade starts from the pose last shown, and the state that was being
            // faded into counts as the current one.
            var binding = Bind();
            Array.Copy(binding.RotationOut, binding.RotationA, binding.SlotCount);
            Array.Copy(binding.PositionOut, binding.PositionA, binding.SlotCount);
            _current = _next;
            _currentTime = _nextTime;
            _fadeFromSnapshot = true;
        }
        else
        {
            _fadeFromSnapshot = false;
        }

        _next = state;
        _nextTime = startTime;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void FinishFade()
    {
        _current = _next;
        _currentTime = _nextTime;
        _next = null;
        _fadeFromSnapshot = false;
    }

    private void TakeTransition()
    {
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, _current)) continue;
            if (Holds(t)) return;
        }

        var own = _current!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i])) return;
    }

    /// <summary>Starts <paramref name="transition"/> if its exit time and conditions hold; true when it did.</summary>
    private bool Holds(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        if (transition.ExitTime is { } exitTime)
        {
            var reached = StateSpeed(_current!) >= 0f ? _currentTime >= exitTime : _currentTime <= 1f - exitTime;
            if (!reached) return false;
        }
        else if (conditions.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;

        // Triggers are consumed only by the transition that is taken, so one request starts one transition.
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].ParameterType != AnimatorParameterType.Trigger) continue;
            var slot = _controller!.ParameterIndex(conditions[i].ParameterHash);
            if (slot >= 0 && slot < _parameters.Length) _parameters[slot] = 0f;
        }

        if (transition.Duration <= 0f)
        {
            _current = transition.Destination;
            _currentTime = 0f;
        }
        else
        {
            StartFade(transition.Destination, 0f, transition.Duration);
        }

        return true;
    }

    private bool Holds(in AnimatorCondition condition)
    {
        var slot = _controller!.ParameterIndex(condition.ParameterHash);
        if (slot >= _parameters.Length) SyncParameters();
        var value = slot >= 0 ? _parameters[slot] : 0f;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            _ => false,
        };
    }

    private float Advance(AnimatorState state, float normalizedTime, float dt)
    {
        var t = normalizedTime + dt * StateSpeed(state) / state.Clip.Length;

        // A clip that does not loop holds its first frame when played backwards past its start.
        return state.Loop ? t : MathF.Max(t, 0f);
    }

    private float StateSpeed(AnimatorState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter == null) return speed;
        var i = _controller!.ParameterIndex(state.SpeedParameterHash);
        return i >= 0 && i < _parameters.Length ? speed * _parameters[i] : speed;
    }

    private AnimatorBinding Bind()
    {
        if (_binding != null && _binding.StateCount == _controller!.States.Count) return _binding;
        return _binding = CreateBinding(_controller!);
    }

    // Apart from Bind so that the hot path does not pay for the lambda's captured variables.
    private AnimatorBinding CreateBinding(AnimatorController controller) =>
        new(controller, Rig, path =>
            SceneObject.Runtime.LogHub.Warning($"Animator '{Name}': controller '{controller.Name}' animates '{path}', which is not a bone under '{Name}'.", this));

    private AnimatorState? FindState(int hash, string? name)
    {
        var state = _controller?.FindState(hash);
        if (state == null && FirstWarning(hash))
            SceneObject.Runtime.LogHub.Warning($"Animator '{Name}': no state {Describe(hash, name)} in controller '{_controller?.Name ?? "(none)"}'.", this);
        return state;
    }

    private void SetFloat(int id, float value, string? name)
    {
        var i = ParameterSlot(id, name);
        if (i >= 0) _parameters[i] = value;
    }

    private float GetFloat(int id, string? name)
    {
        var i = ParameterSlot(id, name);
        return i >= 0 ? _parameters[i] : 0f;
    }

    private int ParameterSlot(int id, string? name)
    {
        var i = _controller?.ParameterIndex(id) ?? -1;
        if (i < 0)
        {
            if (FirstWarning(id))
                SceneObject.Runtime.LogHub.Warning($"Animator '{Name}': no float parameter {Describe(id, name)} in controller '{_controller?.Name ?? "(none)"}'.", this);
            return -1;
        }

        if (i >= _parameters.Length) SyncParameters();
        return i;
    }

    private void SyncParameters()
    {
        var ps = _controller?.Parameters;
        if (ps == null) return;
        var old = _parameters;
        _parameters = new float[ps.Count];
        for (var i = 0; i < ps.Count; i++) _parameters[i] = i < old.Length ? old[i] : ps[i].DefaultValue;
    }

    /// <summary>Game code sets parameters every frame: one warning per unknown name is enough.</summary>
    private bool FirstWarning(int hash) => (_warned ??= []).Add(hash);

    private static string Describe(int hash, string? name) => name != null ? $"'{name}'" : $"with hash {hash}";

    private static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer, the base layer 0.");
    }
}
