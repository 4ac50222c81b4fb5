using System.Numerics;

namespace Kestrow.WindowTests.Rendering;

/// <summary>Particles that meet the floor melt into it instead of ending in a hard line.</summary>
public sealed class SoftParticleWindowTests
{
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_particle_crossing_the_floor_fades_towards_the_line_where_they_meet(bool soft)
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(400, 400);
        var cam = RenderWindow.AddCamera(new Vector3(0f, 4f, 5f), new Vector3(0f, 0.5f, 0f));
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        RenderSettings.Fog = false;
        RenderSettings.SoftParticles = soft;
        RenderSettings.SoftParticleDistance = 0.8f;
        RenderWindow.AddShape("Floor", Mesh.Plane(new Vector2(40f, 40f)), new Material("Engine/Unlit") { Color = new Color(0.1f, 0.1f, 0.1f) }, Vector3.Zero);

        // One big, steady, white particle standing on the floor, half of it below.
        var o = new SceneObject("Glow");
        var p = o.AddScript<ParticleSystem>();
        p.Looping = true;
        p.EmissionRate = 0f;
        p.StartSpeed = 0f;
        p.StartLifetime = 1000f;
        p.StartSize = 3f;
        p.Material = new Material("Engine/Particle") { MainTexture = Texture2D.White };
        p.Emit(1);

        var shot = window.Capture(soft ? "soft-particle" : "hard-particle");

        // Where the particle meets the floor, and a point well above it inside the particle.
        var line = cam.WorldToScreenPoint(new Vector3(0f, 0.02f, 0f));
        var high = cam.WorldToScreenPoint(new Vector3(0f, 1.2f, 0f));
        var atLine = RenderWindow.Luminance(RenderWindow.Pixel(shot, line + new Vector3(0f, 3f, 0f)));
        var above = RenderWindow.Luminance(RenderWindow.Pixel(shot, high));
        Assert.True(above > 0.9f, $"the particle's middle should be white, was {above}");
        if (soft) Assert.True(atLine < 0.4f, $"next to the floor the particle should have faded, brightness {atLine}");
        else Assert.True(atLine > 0.9f, $"without soft particles it is cut off sharp, brightness {atLine}");
    }
}
