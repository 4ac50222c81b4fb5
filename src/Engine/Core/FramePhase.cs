namespace Engine.Core;

/// <summary>
/// The phases of one frame, in order. Scripts' hooks run at fixed places inside them; engine
/// subsystems register handlers (<see cref="IFramePhaseHandler"/>) for the phases they serve.
/// </summary>
public enum FramePhase
{
    /// <summary>Poll the window or the test input queue.</summary>
    Input,

    /// <summary>Each fixed step: after scripts' OnPhysicsStep (the physics-step frame provider).</summary>
    FixedStep,

    /// <summary>Each fixed step: the physics world steps and raises its events.</summary>
    PhysicsSimulate,

    /// <summary>Each fixed step: continuations waiting for the end of the physics step.</summary>
    AfterPhysicsStep,

    /// <summary>Pointers are raycast against canvases and UI events delivered.</summary>
    UiEvents,

    /// <summary>After scripts' OnUpdate: frame providers, main-loop continuations, routines, timers.</summary>
    Update,

    /// <summary>Navigation agents move.</summary>
    Navigation,

    /// <summary>Animators advance and write bone poses.</summary>
    Animation,

    /// <summary>After scripts' OnLateUpdate: the late-update frame provider.</summary>
    LateUpdate,

    /// <summary>The camera rig follows, blends and shakes.</summary>
    CameraRig,

    /// <summary>After deferred destroys: end-of-frame continuations.</summary>
    EndOfFrame,

    /// <summary>Window host only: cameras, image effects, canvases, overlays.</summary>
    Render,
}

/// <summary>An engine subsystem's entry point into the frame loop.</summary>
public interface IFramePhaseHandler
{
    void OnFramePhase(FramePhase phase);
}
