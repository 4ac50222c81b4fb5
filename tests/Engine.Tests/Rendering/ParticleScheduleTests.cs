using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>The 3D particle system and the canvas's particles emit on one clock.</summary>
public sealed class ParticleScheduleTests
{
    [Fact]
    public void Both_particle_systems_emit_the_same_counts_for_the_same_rate_burst_and_loop()
    {
        using var host = new HeadlessHost();
        var canvas = UiObjects.CreateCanvas("Canvas", 0f, 0);
        var ui = UiObjects.CreateChild(canvas.Transform, "Confetti", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).With<UiParticles>();
        ui.Burst = 10;
        ui.EmissionRate = 30f;
        ui.Duration = 0.5f;
        ui.Loop = true;
        ui.Lifetime = new Vector2(100f, 100f);
        ui.Clock = TimeClock.Scaled;

        var world = new SceneObject("Sparks").AddScript<ParticleSystem>();
        world.EmissionRate = 30f;
        world.Duration = 0.5f;
        world.Looping = true;
        world.StartLifetime = 100f;
        world.Bursts.Add(new ParticleBurst(0f, 10));

        ui.Play(seed: 1);
        world.Play();
        host.RunFrames(87); // 1.45 s: into the third cycle

        // Three bursts of ten and 43 from the rate (43.5, the half carried over), in both.
        Assert.Equal(73, world.ParticleCount);
        Assert.Equal(73, ui.ParticleCount);
    }
}
