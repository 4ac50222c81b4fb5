using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The scene-wide look of one run: fog, sky, ambient light, the sun, shadows and the outline.
/// Read by every camera. Defaults give a clean, bright daylight scene.
/// </summary>
public sealed class RenderSettingsState
{
    /// <summary>Linear fog by distance from the camera.</summary>
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.78f, 0.87f, 0.96f);
    public float FogStartDistance { get; set; } = 25f;
    public float FogEndDistance { get; set; } = 90f;

    /// <summary>
    /// The material drawn behind everything by cameras that clear to the sky (by default the
    /// engine's vertical gradient, whose horizon matches the fog); null clears to the camera's colour.
    /// </summary>
    public Material? Skybox { get; set; } = new(BuiltinShaders.Sky, "Default Sky");

    public Color AmbientSkyColor { get; set; } = new(0.44f, 0.50f, 0.58f);
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.28f, 0.27f);

    /// <summary>The directional light; when null the first enabled directional <see cref="Light"/> is used.</summary>
    public Light? Sun { get; set; }

    /// <summary>The global shadow switch (a light must also cast shadows).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 40f;

    /// <summary>Shadow map size in texels (square).</summary>
    public int ShadowResolution { get; set; } = 1024;

    /// <summary>
    /// The band of heights shadows are received in (world Y, from the floor to the tops of walls):
    /// the shadow map covers only the part of the view inside it, so none of its texels go to the
    /// sky or to the ground beneath the floor. Defaults suit a floor at 0.
    /// </summary>
    public float ShadowReceiversFromY { get; set; } = -1f;

    public float ShadowReceiversToY { get; set; } = 8f;

    /// <summary>Renderers on these layers are drawn with an outline.</summary>
    /// <summary>
    /// Particles fade out where they come within <see cref="SoftParticleDistance"/> of what is
    /// behind them (the floor, a wall), instead of being cut off in a hard line. Costs a depth
    /// pass of the opaque scene at half resolution, made only in frames that draw particles.
    /// </summary>
    public bool SoftParticles { get; set; } = true;

    /// <summary>Metres over which a particle fades in front of a surface.</summary>
    public float SoftParticleDistance { get; set; } = 0.6f;

    public LayerMask OutlineLayers { get; set; } = LayerMask.Nothing;
    public Color OutlineColor { get; set; } = new(1f, 0.85f, 0.2f);

    /// <summary>Outline thickness in pixels.</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>
    /// Resolution of the 3D pass of cameras that draw to the screen, as a share of the window's
    /// (<see cref="Engine.Rendering.RenderScale.Minimum"/> to 1; 1 draws at full size). The picture is scaled
    /// up to the window; the UI and overlays always draw at the window's full resolution.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// Edge smoothing of the 3D pass of cameras that draw to the window, applied while the render
    /// scale is 1 (<see cref="ScreenPass"/>); off by default.
    /// </summary>
    public AntiAliasing AntiAliasing { get; set; }
}

/// <summary>The current run's <see cref="RenderSettingsState"/>.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => EngineRuntime.Current.GetService<RenderService>().Settings;

    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
    public static Color AmbientSkyColor { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }
    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }
    public static Light? Sun { get => S.Sun; set => S.Sun = value; }
    public static bool Shadows { get => S.Shadows; set => S.Shadows = value; }
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }
    public static bool SoftParticles { get => S.SoftParticles; set => S.SoftParticles = value; }
    public static float SoftParticleDistance { get => S.SoftParticleDistance; set => S.SoftParticleDistance = value; }
    public static LayerMask OutlineLayers { get => S.OutlineLayers; set => S.OutlineLayers = value; }
    public static Color OutlineColor { get => S.OutlineColor; set => S.OutlineColor = value; }
    public static float OutlineWidth { get => S.OutlineWidth; set => S.OutlineWidth = value; }
    public static RenderSettingsState State => S;
}
