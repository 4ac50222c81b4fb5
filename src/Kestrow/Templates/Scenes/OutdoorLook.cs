using System.Numerics;

namespace Kestrow.Templates.Scenes;

/// <summary>
/// The outdoor light of a scene: a sky that meets the ground at its horizon colour, fog of that
/// same colour (so far things fade into the sky), ambient light from above and below, shadows,
/// and one sun. Scenes differ only in these numbers.
/// </summary>
public readonly record struct OutdoorLook(
    Color Sky,
    Color Horizon,
    float FogStart,
    float FogEnd,
    Color AmbientSky,
    Color AmbientGround,
    float ShadowDistance,
    Vector3 SunDirection,
    float SunIntensity,
    float SunShadowStrength)
{
    /// <summary>Sets the render settings, with a sky material called <paramref name="skyName"/>, and adds the sun.</summary>
    public Light Apply(string skyName)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Horizon;
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;
        RenderSettings.AmbientSkyColor = AmbientSky;
        RenderSettings.AmbientGroundColor = AmbientGround;
        RenderSettings.Shadows = true;
        RenderSettings.ShadowDistance = ShadowDistance;
        var sky = new Material("Engine/Sky", skyName);
        sky.SetColor("_SkyColor", Sky);
        sky.SetColor("_HorizonColor", Horizon);
        sky.SetColor("_GroundColor", Horizon);
        RenderSettings.Skybox = sky;

        var sunObject = new SceneObject("Sun");
        sunObject.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(SunDirection));
        var sun = sunObject.AddScript<Light>();
        sun.Intensity = SunIntensity;
        sun.ShadowStrength = SunShadowStrength;
        RenderSettings.Sun = sun;
        return sun;
    }
}
