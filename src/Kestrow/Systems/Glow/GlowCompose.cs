using System.Numerics;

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
    public static readonly int ScreenTexelId = Shader.PropertyToId("_ScreenTexel");
    public static readonly int HaloRadiusId = Shader.PropertyToId("_HaloRadius");

    private Material? _compositeMat;
    private Camera? _camera;
    private EngineRuntime? _registeredIn;

    /// <summary>Glow strength.</summary>
    public float Intensity { get; set; } = 2f;

    public Color GlowColor { get; set; } = new(1f, 0.78f, 0.3f);

    /// <summary>Reach of the halo in screen pixels when the composite blurs the mask itself (no blur passes).</summary>
    public float HaloRadius { get; set; } = 20f;

    public Material? CompositeMaterial => _compositeMat;

    protected override void OnEnabled()
    {
        _compositeMat ??= new Material(GlowShaders.Get(GlowShaders.CompositeName)) { Name = "Glow composite" };
        _compositeMat.SetFloat(IntensityId, Intensity);
        _compositeMat.SetVector(GlowColorId, new Vector4(GlowColor.R, GlowColor.G, GlowColor.B, GlowColor.A));
        _compositeMat.SetFloat(HaloRadiusId, HaloRadius);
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
        var count = GlowRegions(_camera, _regions);
        if (count == 0) return;
        _compositeMat.SetVector(ScreenTexelId, new Vector4(1f / _camera.PixelWidth, 1f / _camera.PixelHeight, 0f, 0f));
        var pass = GlowPrePass.BlurredIsCurrent ? 0 : 1;
        for (var i = 0; i < count; i++) Graphics.BlitRegion(blurred, _camera.TargetTexture, _compositeMat, pass, _regions[i]);
    }

    /// <summary>Most separate regions the composite draws; glowing bodies beyond these share the last one.</summary>
    public const int MaxRegions = 16;

    private readonly Rect[] _regions = new Rect[MaxRegions];

    /// <summary>
    /// The screen rectangles (pixels from the bottom-left) that hold the glowing bodies and their
    /// halo, clipped to the camera's image: one per body, joined where they overlap so no pixel is
    /// lit twice. Barrels' marks scattered over the level are then a few small regions instead of
    /// one box across most of the screen. Returns how many were written to
    /// <paramref name="regions"/>; 0 when nothing glows in view.
    /// </summary>
    public int GlowRegions(Camera camera, Span<Rect> regions)
    {
        if (regions.Length == 0) return 0;
        var count = 0;
        var glowing = Glowing.All;
        for (var g = 0; g < glowing.Count; g++)
        {
            if (!TryBodyRegion(camera, glowing[g], out var region)) continue;
            if (count == regions.Length) regions[count - 1] = Union(regions[count - 1], region);
            else regions[count++] = region;
        }

        // Join overlapping rectangles until none overlap: a join can make a rectangle reach another.
        for (var joined = true; joined;)
        {
            joined = false;
            for (var i = 0; i < count; i++)
            {
                for (var j = i + 1; j < count; j++)
                {
                    if (!regions[i].Overlaps(regions[j])) continue;
                    regions[i] = Union(regions[i], regions[j]);
                    regions[j] = regions[--count];
                    j = i;
                    joined = true;
                }
            }
        }

        return count;
    }

    /// <summary>The one rectangle around every glowing body in view and its halo; false when nothing glows in view.</summary>
    public bool TryGlowRegion(Camera camera, out Rect region)
    {
        Span<Rect> regions = stackalloc Rect[MaxRegions];
        var count = GlowRegions(camera, regions);
        region = count > 0 ? regions[0] : default;
        for (var i = 1; i < count; i++) region = Union(region, regions[i]);
        return count > 0;
    }

    /// <summary>
    /// One glowing body's rectangle with the halo's margin, clipped to the image; a body partly
    /// behind the camera takes the whole image.
    /// </summary>
    private bool TryBodyRegion(Camera camera, Glowing body, out Rect region)
    {
        var width = (float)camera.PixelWidth;
        var height = (float)camera.PixelHeight;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        var renderers = body.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            if (!renderers[r].IsActiveAndEnabled) continue;
            var b = renderers[r].WorldBounds;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                any = true;
                if (p.Z <= camera.NearClipPlane)
                {
                    min = Vector2.Zero;
                    max = new Vector2(width, height);
                    continue;
                }

                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        var margin = HaloMargin;
        min = Vector2.Max(min - new Vector2(margin), Vector2.Zero);
        max = Vector2.Min(max + new Vector2(margin), new Vector2(width, height));
        region = Rect.FromMinMax(new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)));
        return any && region.Width > 0 && region.Height > 0;
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>How far the halo reaches past a shape, in screen pixels (with room to spare).</summary>
    public float HaloMargin { get; set; } = 48f;
}
