using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The run's camera rig: after late updates (<see cref="FramePhase.CameraRig"/>) it moves every
/// enabled virtual camera, ages the camera shakes, and lets each brain follow or blend to the
/// live virtual camera (the highest priority, ties to the most recent).
/// </summary>
public sealed class CameraRigService : IEngineService, IFramePhaseHandler
{
    private static long _stamp;
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private readonly List<CameraImpulse> _impulses = [];
    private EngineRuntime? _runtime;

    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    public int ActiveImpulseCount => _impulses.Count;

    /// <summary>The sum of the live shakes now.</summary>
    public Vector3 ImpulseOffset { get; private set; }

    /// <summary>The live virtual camera: highest priority, ties to the most recently enabled or prioritised.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Stamp > best.Stamp)) best = c;
            return best;
        }
    }

    public bool IsLive(VirtualCamera c) => LiveCamera == c;

    internal static long NextStamp() => Interlocked.Increment(ref _stamp);

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.CameraRig, this);
    }

    public void OnFramePhase(FramePhase phase)
    {
        var time = _runtime!.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        foreach (var c in _cameras) c.UpdateState(scaled);
        AgeImpulses(scaled);
        var live = LiveCamera;
        foreach (var b in _brains) b.UpdateBrain(live, b.IgnoreTimeScale ? unscaled : scaled, ImpulseOffset);
    }

    internal void AddImpulse(CameraImpulse impulse)
    {
        _impulses.Add(impulse);
        ImpulseOffset = SumImpulses();
    }

    private void AgeImpulses(float dt)
    {
        for (var i = _impulses.Count - 1; i >= 0; i--)
        {
            var imp = _impulses[i];
            imp.Age += dt;
            if (imp.Age >= imp.Decay) _impulses.RemoveAt(i);
            else _impulses[i] = imp;
        }

        ImpulseOffset = SumImpulses();
    }

    private Vector3 SumImpulses()
    {
        var sum = Vector3.Zero;
        foreach (var imp in _impulses) sum += imp.Offset;
        return sum;
    }

    internal void Add(VirtualCamera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
        c.UpdateState(0f);
    }

    internal void Remove(VirtualCamera c) => _cameras.Remove(c);

    internal void Add(CameraBrain b)
    {
        if (!_brains.Contains(b)) _brains.Add(b);
    }

    internal void Remove(CameraBrain b) => _brains.Remove(b);

    public void Dispose()
    {
        _runtime?.Loop.Unregister(FramePhase.CameraRig, this);
        _cameras.Clear();
        _brains.Clear();
        _impulses.Clear();
    }
}
