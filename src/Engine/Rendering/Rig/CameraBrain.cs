using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Sits on the object of a <see cref="Camera"/> and drives it from the live virtual camera:
/// when the live camera changes it blends from wherever the camera is to the new one
/// (<see cref="DefaultBlend"/>: one second, ease in-out, unless a <see cref="CustomBlends"/> entry
/// matches), then follows it. Camera shakes from <see cref="ImpulseSource"/>s are added on top.
/// </summary>
public sealed class CameraBrain : SceneScript
{
    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private VirtualCamera? _blendFromCamera;
    private CameraBlendDefinition _blend;
    private float _blendElapsed;
    private bool _blending;
    private bool _hasOutput;

    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Default;
    public List<CustomCameraBlend> CustomBlends { get; } = [];

    /// <summary>Blends and follows in unscaled time (menus while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool ReactToImpulses { get; set; } = true;
    public float ImpulseGain { get; set; } = 1f;

    public VirtualCamera? ActiveVirtualCamera => _live;
    public bool IsBlending => _blending;

    /// <summary>Weight of the incoming camera in the current blend (1 when not blending).</summary>
    public float BlendWeight => _blending ? _blend.Weight(_blendElapsed) : 1f;

    /// <summary>The pose given to the camera in the last update, before shake.</summary>
    public CameraState Output { get; private set; }

    protected override void OnEnabled() => SceneObject.Runtime.GetService<CameraRigService>().Add(this);

    protected override void OnDisabled() => SceneObject.Runtime.GetService<CameraRigService>().Remove(this);

    internal void UpdateBrain(VirtualCamera? live, float dt, System.Numerics.Vector3 shake)
    {
        if (live != _live)
        {
            var from = _live;
            _live = live;
            if (live != null && _hasOutput)
            {
                _blend = ResolveBlend(from, live);
                _blendFrom = Output;
                _blendFromCamera = _blending ? null : from;
                _blendElapsed = 0f;
                _blending = _blend.Style != CameraBlendStyle.Cut && _blend.Duration > 0f;
            }
            else
            {
                _blending = false;
            }
        }
        else if (_blending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= _blend.Duration) _blending = false;
        }

        if (_live == null) return;
        var target = _live.State;
        if (_blending)
        {
            var from = _blendFromCamera is { IsActiveAndEnabled: true } c ? c.State : _blendFrom;
            Output = CameraState.Lerp(from, target, _blend.Weight(_blendElapsed));
        }
        else
        {
            Output = target;
        }

        _hasOutput = true;
        var offset = ReactToImpulses ? shake * ImpulseGain : default;
        Transform.SetPositionAndRotation(Output.Position + offset, Output.Rotation);
        var cam = GetScript<Camera>();
        if (cam != null) cam.FieldOfView = Output.FieldOfView;
    }

    private CameraBlendDefinition ResolveBlend(VirtualCamera? from, VirtualCamera to)
    {
        CustomCameraBlend? best = null;
        foreach (var b in CustomBlends)
        {
            if (b.To != null && b.To != to) continue;
            if (b.From != null && b.From != from) continue;
            // Exact pairs beat wildcards.
            if (best == null || Specificity(b) > Specificity(best)) best = b;
        }

        return best?.Blend ?? DefaultBlend;
    }

    private static int Specificity(CustomCameraBlend b) => (b.From != null ? 1 : 0) + (b.To != null ? 1 : 0);
}
