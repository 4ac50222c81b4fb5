using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera looking down its object's forward (−Z). Cameras render in order of
/// <see cref="Depth"/>, into <see cref="TargetTexture"/> or the window. Screen coordinates are
/// pixels from the bottom-left; viewport coordinates run 0..1 from the bottom-left.
/// Image effects are scripts on the same object implementing <see cref="IImageEffect"/>.
/// </summary>
public sealed class Camera : SceneScript
{
    private readonly List<IImageEffect> _effects = [];

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Cameras with a lower depth render first.</summary>
    public float Depth { get; set; }

    /// <summary>Renders into this texture instead of the window when set.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera <see cref="Main"/> returns.</summary>
    public bool IsMain { get; set; }

    /// <summary>Set by <see cref="SetReplacementShader"/>: every object is drawn with the sub-shader of this shader whose tag matches its own shader's.</summary>
    public Shader? ReplacementShader { get; private set; }
    public string? ReplacementTag { get; private set; }

    public void SetReplacementShader(Shader shader, string tag)
    {
        ReplacementShader = shader ?? throw new ArgumentNullException(nameof(shader));
        ReplacementTag = tag ?? throw new ArgumentNullException(nameof(tag));
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = null;
    }

    public int PixelWidth => TargetTexture?.Width ?? SceneObject.Runtime.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? SceneObject.Runtime.Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    public Matrix4x4 ViewMatrix => Projection.View(Transform.Position, Transform.Rotation);
    public Matrix4x4 ProjectionMatrix => Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The enabled camera marked <see cref="IsMain"/>, else the first enabled camera that draws to the window.</summary>
    public static Camera? Main => EngineRuntime.CurrentOrNull?.TryGetService<RenderService>()?.MainCamera;

    /// <summary>A ray from the near plane through a viewport point (x, y in 0..1 from the bottom-left; z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        var invViewProj = InverseViewProjection();
        var near = Unproject(new Vector3(ndc, -1f), invViewProj);
        var far = Unproject(new Vector3(ndc, 1f), invViewProj);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    /// <summary>A ray through a screen point in pixels from the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0f));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Viewport position (x, y 0..1 from the bottom-left) and, in z, the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, clip.W);
    }

    /// <summary>Pixels from the bottom-left, and the forward distance in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and forward distance z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        var cos = Vector3.Dot(ray.Direction, Transform.Forward);
        var start = Vector3.Dot(ray.Origin - Transform.Position, Transform.Forward);
        return ray.GetPoint((viewport.Z - start) / cos);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    internal Matrix4x4 InverseViewProjection()
    {
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        return inv;
    }

    private static Vector3 Unproject(Vector3 ndc, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>The image effects on this camera's object, in script order (refreshed each frame, without allocating).</summary>
    internal List<IImageEffect> CollectImageEffects()
    {
        _effects.Clear();
        var scripts = SceneObject.Scripts;
        for (var i = 0; i < scripts.Count; i++)
            if (scripts[i] is IImageEffect e && scripts[i].IsActiveAndEnabled) _effects.Add(e);
        return _effects;
    }

    protected override void OnEnabled() => SceneObject.Runtime.GetService<RenderService>().AddCamera(this);

    protected override void OnDisabled() => SceneObject.Runtime.GetService<RenderService>().RemoveCamera(this);
}

public enum CameraClearFlags
{
    /// <summary>Clear to the sky material (or the background colour when there is none).</summary>
    Skybox,
    SolidColor,

    /// <summary>Keep the colour, clear depth (draw over earlier cameras).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A post-processing step on a camera: it receives the finished image and must write the
/// destination (null means the camera's own target, the window or its target texture), usually
/// with <see cref="Graphics.Blit(Texture, RenderTexture?, Material?, int)"/>.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
