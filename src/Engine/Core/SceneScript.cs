using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// Base of everything attached to a scene object. The hooks are called by the frame loop;
/// <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> and <see cref="OnPhysicsStep"/> are
/// called only on classes that override them, so passive scripts cost nothing per frame.
/// </summary>
public abstract class SceneScript
{
    private SceneObject? _object;
    private bool _enabled = true;
    private bool _created;
    private bool _live;
    private bool _firstFrameDone;
    private List<Routine>? _routines;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int PhysicsSlot = -1;
    internal bool DestroyQueued;
    internal ScriptTypeInfo TypeInfo = null!;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => _object?.Name ?? GetType().Name;

    public bool IsDestroyed { get; private set; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live && !DestroyQueued;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object != null) RefreshState();
        }
    }

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnFirstFrame() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnApplicationQuit() { }

    public T? GetScript<T>() where T : class => SceneObject.GetScript<T>();

    public T AddScript<T>() where T : SceneScript, new() => SceneObject.AddScript<T>();

    /// <summary>Destroys this script at the end of the frame; it stops updating at once.</summary>
    public static void Destroy(SceneScript? script)
    {
        if (script == null || script.IsDestroyed || script._object == null) return;
        script._object.Runtime.Destroyer.Queue(script);
    }

    /// <summary>
    /// Starts an iterator routine; its first step runs now. It yields null (next frame),
    /// <see cref="Wait"/> instructions, another routine's handle or a nested iterator. It stops
    /// when this script's object is deactivated or destroyed, or when the handle is disposed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (_object == null || !_object.ActiveInHierarchy || DestroyQueued || IsDestroyed)
        {
            _object?.Runtime.LogHub.Warning($"Routine not started: '{Name}' is inactive or destroyed.", this);
            r.Stop();
            return r.Handle;
        }

        (_routines ??= []).Add(r);
        SceneObject.Runtime.Routines.Start(r);
        return r.Handle;
    }

    public void StopAllRoutines() => StopRoutines();

    internal void StopRoutines()
    {
        if (_routines == null) return;
        for (var i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    internal void Attach(SceneObject obj)
    {
        if (_object != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_object.Name}'.");
        _object = obj;
        TypeInfo = ScriptTypeInfo.Get(GetType());
    }

    /// <summary>Brings the script's hooks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshState()
    {
        var obj = _object!;
        if (IsDestroyed || DestroyQueued) return;
        if (!_created && obj.ActiveInHierarchyCache)
        {
            _created = true;
            Invoke(ScriptHook.Created);
        }

        var shouldLive = _enabled && obj.ActiveInHierarchyCache && !DestroyQueued && !IsDestroyed;
        if (shouldLive == _live) return;
        _live = shouldLive;
        var loop = obj.Runtime.Loop;
        if (shouldLive)
        {
            if (_firstFrameDone) loop.AddToUpdateLists(this);
            else loop.QueueFirstFrame(this);
            Invoke(ScriptHook.Enabled);
        }
        else
        {
            loop.RemoveFromUpdateLists(this);
            Invoke(ScriptHook.Disabled);
        }
    }

    /// <summary>Called by the loop when the first-frame hook is due. False when no longer live.</summary>
    internal bool RunFirstFrame()
    {
        if (!IsActiveAndEnabled || _firstFrameDone) return false;
        _firstFrameDone = true;
        Invoke(ScriptHook.FirstFrame);
        return IsActiveAndEnabled;
    }

    internal void MarkDestroyQueued()
    {
        DestroyQueued = true;
        StopRoutines();
        _object?.Runtime.Loop.RemoveFromUpdateLists(this);
    }

    /// <summary>End-of-frame destruction: the disable hook (if it was live) then the destroy hook.</summary>
    internal void FinishDestroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_live)
        {
            _live = false;
            Invoke(ScriptHook.Disabled);
        }

        if (_created) Invoke(ScriptHook.Destroyed);
        ReleaseEngineResources();
        _object?.RemoveScript(this);
    }

    /// <summary>
    /// Lets go of what the engine holds for this script once it is destroyed, whether or not it
    /// was ever created (a script on an object that never became active has no destroy hook).
    /// </summary>
    internal virtual void ReleaseEngineResources() { }

    internal void RunApplicationQuit() => Invoke(ScriptHook.ApplicationQuit);

    internal void Invoke(ScriptHook hook)
    {
        try
        {
            switch (hook)
            {
                case ScriptHook.Created: OnCreated(); break;
                case ScriptHook.Enabled: OnEnabled(); break;
                case ScriptHook.FirstFrame: OnFirstFrame(); break;
                case ScriptHook.Update: OnUpdate(); break;
                case ScriptHook.PhysicsStep: OnPhysicsStep(); break;
                case ScriptHook.LateUpdate: OnLateUpdate(); break;
                case ScriptHook.Disabled: OnDisabled(); break;
                case ScriptHook.Destroyed: OnDestroyed(); break;
                case ScriptHook.ApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            // One faulty script must not stop the frame: report it with the object as context.
            var hub = _object?.Runtime.LogHub;
            hub?.Exception(e, this);
        }
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

internal enum ScriptHook
{
    Created,
    Enabled,
    FirstFrame,
    Update,
    PhysicsStep,
    LateUpdate,
    Disabled,
    Destroyed,
    ApplicationQuit,
}
