/*
 * Checks that UI particles depend on the seed of the run and that a random stream of their own
 * does not disturb the shared one. Each burst is made in a new host, so two bursts start from the
 * same point.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiParticleSeedTests
{
    /// <summary>The velocities of a burst of UI particles emitted in a new run with <paramref name="seed"/>.</summary>
    private static Vector2[] Burst(int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed });
        var canvas = UiObjects.CreateCanvas("Canvas", 0f, 0);
        var particles = UiObjects.CreateChild(canvas.Transform, "Confetti", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).With<UiParticles>();
        particles.Burst = 8;
        particles.Play();
        // No frame is run: `Play` has already emitted the burst.
        var velocities = new Vector2[particles.ParticleCount];
        for (var i = 0; i < velocities.Length; i++) velocities[i] = particles.VelocityOf(i);
        return velocities;
    }

    [Fact]
    public void UI_particles_follow_the_runs_seed()
    {
        Assert.Equal(Burst(5), Burst(5));
        Assert.NotEqual(Burst(5), Burst(6));
    }

    [Fact]
    public void A_stream_of_its_own_leaves_the_runs_shared_draws_where_they_were()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 });
        // The first shared draw for seed 5, taken from a separate generator. `Rng` must still give
        // it after the particle stream has been used.
        var expected = new GameRandom(5).Value;
        _ = GameRandom.ForStream(5, UiParticles.RandomStream).Value;

        Assert.Equal(expected, Rng.Value);
        Assert.NotEqual(GameRandom.ForStream(5, 1).Value, GameRandom.ForStream(5, 2).Value);
    }
}
