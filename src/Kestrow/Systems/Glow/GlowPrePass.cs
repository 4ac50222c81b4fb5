using System.Numerics;
using Tollmark.Utilities;

namespace Kestrow.Components;

/// <summary>
/// Sits on a second camera that renders only the glow mask of the scene: objects whose shader
/// is tagged "RenderType=Glow" in white and nothing else, into a half-screen-size single-channel
/// texture; then it makes a
/// blurred copy downscaled by 2^<see cref="DownscaleFactor"/> in a render pass right after the cameras. Both are published as the global
/// textures "_GlowPrePassTex" and "_GlowBlurredTex" for <see cref="GlowCompose"/>. The camera
/// should sit on (or follow) the main camera and render before it.
/// The textures and the blur material are made when enabled, and released when disabled or
/// when the screen size changes, so toggling the effect never leaks GPU memory.
/// </summary>
public sealed class GlowPrePass : SceneScript, IFramePhaseHandler
{
    /// <summary>After the cameras (0), before the composite (<see cref="GlowCompose.RenderOrder"/>).</summary>
    public const int RenderOrder = 10;

    public static readonly int GlowPrePassTexId = Shader.PropertyToId("_GlowPrePassTex");
    public static readonly int GlowBlurredTexId = Shader.PropertyToId("_GlowBlurredTex");
    public static readonly int BlurSizeId = Shader.PropertyToId(BlurShader.StepProperty);

    private static RenderTexture? _prePass;
    private static RenderTexture? _blurred;
    private Material? _blurMat;
    private Int2 _resolution;
    private Camera? _camera;
    private EngineRuntime? _registeredIn;

    /// <summary>
    /// The mask is the screen size shifted right by this many bits (1: half). The halo is cut from
    /// a blur a quarter of the screen's size, so a finer mask only adds pixels for a software
    /// renderer to clear, fill and read; at half size its edge, read bilinearly, still follows
    /// the shape within a screen pixel.
    /// </summary>
    public int MaskDownscaleFactor { get; set; } = 1;

    /// <summary>The blurred texture is the screen size shifted right by this many bits.</summary>
    public int DownscaleFactor { get; set; } = 2;

    /// <summary>The camera whose lens this one copies every frame (the main camera it sits on).</summary>
    public Camera? FollowCamera { get; set; }

    /// <summary>
    /// Two-pass blurs of the downscaled mask per frame (1 by default). One pair over the small
    /// texture and a composite of two reads per pixel cost a tenth of what the composite paid when
    /// it blurred the full-size mask on rings around every pixel itself (0 here, still available):
    /// 3.3 against 17 ms at 1080 × 1920 under a software renderer. More pairs give a softer, wider halo.
    /// </summary>
    public int BlurIterations { get; set; } = 1;

    /// <summary>True when the blurred texture holds this frame's blur (iterations above 0); the composite otherwise blurs the mask itself.</summary>
    public static bool BlurredIsCurrent { get; private set; }

    /// <summary>Blur radius in texels of the blurred texture.</summary>
    public float BlurSize { get; set; } = 1.5f;

    /// <summary>The mask of the frame, the screen size shifted by <see cref="MaskDownscaleFactor"/> (shared by every instance).</summary>
    public static RenderTexture? PrePass => _prePass;

    /// <summary>The blurred, downscaled mask.</summary>
    public static RenderTexture? Blurred => _blurred;

    public Material? BlurMaterial => _blurMat;

    /// <summary>How many times the textures were made (a development figure: once per enable and per screen-size change).</summary>
    public int InitCount { get; private set; }

    /// <summary>Size of the blurred texture for a screen: never below one texel.</summary>
    public static Int2 BlurredSize(int width, int height, int downscaleFactor)
    {
        var shift = Math.Clamp(downscaleFactor, 0, 30);
        return new Int2(Math.Max(1, width >> shift), Math.Max(1, height >> shift));
    }

    protected override void OnCreated() => _resolution = new Int2(Screen.Width, Screen.Height);

    protected override void OnEnabled()
    {
        Init();
        _registeredIn = EngineRuntime.Current;
        _registeredIn.Loop.Register(FramePhase.Render, this, RenderOrder);
    }

    protected override void OnDisabled()
    {
        _registeredIn?.Loop.Unregister(FramePhase.Render, this);
        _registeredIn = null;
        if (_camera != null && _camera.TargetTexture == _prePass) _camera.TargetTexture = null;
        Release();
        if (GetGlobal() is { } owner && owner == this) ClearGlobals();
    }

    protected override void OnUpdate()
    {
        if (Screen.Width == _resolution.x && Screen.Height == _resolution.y) return;
        _resolution = new Int2(Screen.Width, Screen.Height);
        Init();
    }

    protected override void OnLateUpdate()
    {
        if (_camera == null) return;
        // Nothing glows: the mask camera, the blur and the composite all rest.
        var anything = Glowing.All.Count > 0;
        if (_camera.Enabled != anything) _camera.Enabled = anything;
        if (FollowCamera == null) return;
        _camera.FieldOfView = FollowCamera.FieldOfView;
        _camera.NearClipPlane = FollowCamera.NearClipPlane;
        _camera.FarClipPlane = FollowCamera.FarClipPlane;
        _camera.CullingMask = FollowCamera.CullingMask;
    }

    private void Init()
    {
        // Whatever an earlier enable or size made goes first: render textures hold GPU memory.
        Release();
        var width = Math.Max(1, Screen.Width);
        var height = Math.Max(1, Screen.Height);
        _resolution = new Int2(Screen.Width, Screen.Height);
        var mask = BlurredSize(width, height, Math.Min(MaskDownscaleFactor, DownscaleFactor));
        _prePass = new RenderTexture(mask.x, mask.y, 0, RenderTextureFormat.R8) { Name = "Glow mask", Filter = FilterMode.Bilinear };
        var small = BlurredSize(width, height, DownscaleFactor);
        _blurred = new RenderTexture(small.x, small.y, 0, RenderTextureFormat.R8) { Name = "Glow blurred", Filter = FilterMode.Bilinear };

        _camera = GetScript<Camera>();
        if (_camera != null)
        {
            _camera.TargetTexture = _prePass;
            _camera.ClearFlags = CameraClearFlags.SolidColor;
            _camera.BackgroundColor = Color.Clear;
            _camera.SetReplacementShader(GlowShaders.Get(GlowShaders.ReplaceName), "RenderType");
        }
        else
        {
            Log.Error("GlowPrePass needs a Camera on its object.", this);
        }

        Graphics.SetGlobalTexture(GlowPrePassTexId, _prePass);
        Graphics.SetGlobalTexture(GlowBlurredTexId, _blurred);
        _owner = this;

        _blurMat = new Material(Shader.Get(BlurShader.Name)) { Name = "Glow blur" };
        _blurMat.SetVector(BlurSizeId, new Vector4(BlurSize / small.x, BlurSize / small.y, 0f, 0f));
        InitCount++;
        Log.Info("Glow render textures are initiated", this);
    }

    /// <summary>
    /// Runs after the cameras: the mask camera has drawn straight into the mask (no image effect,
    /// so nothing is copied). The first horizontal pass reads the full-size mask and writes the
    /// downscaled texture, so downsampling costs no pass of its own; the blurred texture is fully
    /// overwritten and needs no clear. Under a software renderer every pass waits for the one
    /// before it, so the number of passes, not their pixels, is what costs.
    /// </summary>
    public void OnFramePhase(FramePhase phase)
    {
        BlurredIsCurrent = false;
        if (_prePass == null || _blurred == null || _blurMat == null || _camera is not { IsActiveAndEnabled: true } || BlurIterations <= 0) return;
        BlurredIsCurrent = true;
        var temp = RenderTexture.GetTemporary(_blurred.Width, _blurred.Height, 0, RenderTextureFormat.R8);
        for (var i = 0; i < BlurIterations; i++)
        {
            Graphics.Blit(i == 0 ? _prePass : _blurred, temp, _blurMat, BlurShader.HorizontalPass);
            Graphics.Blit(temp, _blurred, _blurMat, BlurShader.VerticalPass);
        }

        RenderTexture.ReleaseTemporary(temp);
    }

    private static GlowPrePass? _owner;

    private static GlowPrePass? GetGlobal() => _owner;

    private static void ClearGlobals()
    {
        if (EngineRuntime.CurrentOrNull == null) return;
        Graphics.SetGlobalTexture(GlowPrePassTexId, null);
        Graphics.SetGlobalTexture(GlowBlurredTexId, null);
        _owner = null;
    }

    private void Release()
    {
        _prePass?.Release();
        _blurred?.Release();
        _prePass = null;
        _blurred = null;
        _blurMat = null;
    }
}
