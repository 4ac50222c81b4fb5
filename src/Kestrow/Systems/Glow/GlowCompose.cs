using System.Numerics;
using Engine;

namespace Kestrow.Components;

/// <summary>
/// Sits on the main camera and adds the glow over its finished image: the blurred mask minus
/// the mask itself (so only a halo around each glowing shape), tinted by
/// <see cref="GlowColor"/> and scaled by <see cref="Intensity"/>, drawn additively right after
/// the cameras and before the canvases. It reads the global textures that
/// <see cref="GlowPrePass"/> publishes and draws nothing without them.
/// It is not an image effect on purpose: an effect makes the camera render into a texture that
/// is then copied to the window, and under a software renderer waiting for that texture costs
/// more than the whole glow; adding the halo onto the camera's own target costs one small pass.
/// </summary>
public sealed class GlowCompose : SceneScript, IFramePhaseHandler
{
    /// <summary>Just after the cameras (0), before the canvases (100).</summary>
    public const int RenderOrder = 50;

    public static readonly int IntensityId = Shader.PropertyToId("_Intensity");
    public static readonly int GlowColorId = Shader.PropertyToId("_GlowColor");

    private Material? _compositeMat;
    private Camera? _camera;
    private EngineRuntime? _registeredIn;

    /// <summary>Glow strength.</summary>
    public float Intensity { get; set; } = 2f;

    public Color GlowColor { get; set; } = new(1f, 0.78f, 0.3f);

    public Material? CompositeMaterial => _compositeMat;

    protected override void OnEnabled()
    {
        _compositeMat ??= new Material(GlowShaders.Get(GlowShaders.CompositeName)) { Name = "Glow composite" };
        _compositeMat.SetFloat(IntensityId, Intensity);
        _compositeMat.SetVector(GlowColorId, new Vector4(GlowColor.R, GlowColor.G, GlowColor.B, GlowColor.A));
        _camera = GetScript<Camera>();
        _registeredIn = EngineRuntime.Current;
        _registeredIn.Loop.Register(FramePhase.Render, this, RenderOrder);
    }

    protected override void OnDisabled()
    {
        _registeredIn?.Loop.Unregister(FramePhase.Render, this);
        _registeredIn = null;
    }

    public void OnFramePhase(FramePhase phase)
    {
        if (_compositeMat == null || _camera is not { IsActiveAndEnabled: true } || GlowPrePass.Blurred is not { } blurred || GlowPrePass.PrePass == null) return;
        Graphics.Blit(blurred, _camera.TargetTexture, _compositeMat, 0);
    }
}
