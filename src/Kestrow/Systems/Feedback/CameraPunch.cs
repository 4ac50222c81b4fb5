using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// The camera's reactions, on the rendering camera, a child of the rig object that the brain
/// moves: short turning shakes (punches) added to whatever the rig chose, and the narrowing of
/// the view while slow motion plays. The rig never sees them, so follow, blends and the
/// death view are unchanged by them. Punches age in real time (they carry on through a hit-stop)
/// and their sum is capped, so a pile of them never hides a threat. Runs after the rig each frame.
/// </summary>
public sealed class CameraPunch : SceneScript, IFramePhaseHandler
{
    private const int Slots = 8;
    private readonly Punch[] _punches = new Punch[Slots];
    private EngineRuntime? _registeredIn;
    private CameraBrain? _brain;
    private Camera? _camera;
    private uint _phaseSeed = 12345u;

    /// <summary>The largest turn the shakes together may give, as a fraction of the view's height.</summary>
    public float Cap { get; set; } = 0.03f;

    /// <summary>How far the view narrows at full <see cref="Zoom"/> weight (0.1: the field of view is a tenth smaller).</summary>
    public float ZoomAmount { get; set; } = 0.1f;

    /// <summary>The narrowing now, 0 to 1: the slow motion's weight, read every frame.</summary>
    public float Zoom { get; private set; }

    /// <summary>True while any punch is still moving the camera.</summary>
    public bool IsShaking
    {
        get
        {
            foreach (var p in _punches)
                if (p.Age < p.Decay) return true;
            return false;
        }
    }

    /// <summary>The turn given to the camera in the last frame, in degrees about its right and up axes.</summary>
    public Vector2 LastTurn { get; private set; }

    /// <summary>
    /// Starts a punch of <paramref name="amplitude"/> (a fraction of the view's height) at
    /// <paramref name="frequency"/> per second, dying away over <paramref name="decay"/> real
    /// seconds, linearly or exponentially. When every slot is busy the oldest is replaced.
    /// </summary>
    public void Add(float amplitude, float frequency, float decay, bool linear)
    {
        if (!(amplitude > 0f) || !(decay > 0f)) return;
        var slot = 0;
        var oldest = float.NegativeInfinity;
        for (var i = 0; i < Slots; i++)
        {
            var p = _punches[i];
            if (p.Age >= p.Decay) { slot = i; break; }
            var spent = p.Age / p.Decay;
            if (spent > oldest) (oldest, slot) = (spent, i);
        }

        // Its own numbers: the game's seeded random numbers must not change with every punch.
        _phaseSeed = _phaseSeed * 1664525u + 1013904223u;
        var phase = (_phaseSeed >> 8) / 16777216f * MathF.Tau;
        _punches[slot] = new Punch { Amplitude = amplitude, Frequency = frequency, Decay = decay, Linear = linear, Phase = phase };
    }

    /// <summary>Stops every punch at once.</summary>
    public void Clear()
    {
        for (var i = 0; i < Slots; i++) _punches[i] = default;
        LastTurn = Vector2.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnEnabled()
    {
        _camera = GetScript<Camera>();
        _brain = Transform.Parent?.SceneObject.GetScript<CameraBrain>();
        _registeredIn = EngineRuntime.Current;
        _registeredIn.Loop.Register(FramePhase.CameraRig, this, order: 100);
    }

    protected override void OnDisabled()
    {
        _registeredIn?.Loop.Unregister(FramePhase.CameraRig, this);
        _registeredIn = null;
    }

    void IFramePhaseHandler.OnFramePhase(FramePhase phase)
    {
        var dt = Time.UnscaledDeltaTime;
        Zoom = Managers.Resolve<MTimeEffects>()?.SlowMotionWeight ?? 0f;
        ZoomAmount = FeedbackSettings.Current.SlowMotionZoom;
        var fov = _brain != null && _brain.ActiveVirtualCamera != null ? _brain.Output.FieldOfView : _camera?.FieldOfView ?? 60f;
        var turn = Vector2.Zero;
        for (var i = 0; i < Slots; i++)
        {
            ref var p = ref _punches[i];
            if (p.Age >= p.Decay) continue;
            p.Age += dt;
            if (p.Age >= p.Decay) continue;
            var left = 1f - p.Age / p.Decay;
            var envelope = p.Linear ? left : MathF.Exp(-4f * p.Age / p.Decay) * left;
            var wave = MathF.Tau * p.Frequency * p.Age + p.Phase;
            turn += p.Amplitude * envelope * new Vector2(MathF.Sin(wave), 0.6f * MathF.Sin(1.37f * wave + 1.1f));
        }

        // A fraction of the view's height is that fraction of the vertical field of view.
        var length = turn.Length();
        if (length > Cap) turn *= Cap / length;
        turn *= fov;
        LastTurn = turn;
        Transform.LocalRotation = turn == Vector2.Zero ? Quaternion.Identity : Rotations.Euler(new Vector3(turn.X, turn.Y, 0f));
        if (_camera != null && _brain != null) _camera.FieldOfView = fov * (1f - ZoomAmount * Math.Clamp(Zoom, 0f, 1f));
    }

    private struct Punch
    {
        public float Amplitude;
        public float Frequency;
        public float Decay;
        public bool Linear;
        public float Phase;
        public float Age;
    }
}
