/*
 * Steps particle systems through fixed frames of 0.1 s and compares their counts, ages and
 * velocities with values worked out by hand. Effect builds a configured system that starts when
 * its object is activated, and the tests then advance the host, directly or through CountsOver.
 * New particles appear at the end of a frame with age 0, and most expected numbers rest on that.
 * Each test has its own host, which steps all the systems made in that test together.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    // 0.1 s frames keep the arithmetic of times and counts readable.
    private readonly HeadlessHost _host = new(new EngineOptions { HeadlessFrameTime = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive during setup, so the system starts with the test's settings and
    /// not with its defaults. Rate and speed begin at zero, so only what a test asks for is emitted
    /// or moves.
    /// </summary>
    private static ParticleSystem Effect(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Fx");
        o.SetActive(false);
        var p = o.AddScript<ParticleSystem>();
        p.EmissionRate = 0f;
        p.StartSpeed = 0f;
        setup(p);
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// Entry i is the count after i + 1 frames, because each frame runs before its count is read.
    /// </summary>
    private List<int> CountsOver(ParticleSystem p, int frames)
    {
        var counts = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            _host.RunFrame();
            counts.Add(p.ParticleCount);
        }

        return counts;
    }

    [Fact]
    public void A_burst_appears_at_once_and_lives_exactly_its_lifetime()
    {
        var p = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 30));
        });
        // Born at age 0 in frame 1, the particles are 0.4 s old after frame 5 and reach their 0.5
        // s in frame 6, which removes them.
        Assert.Equal([30, 30, 30, 30, 30, 0, 0], CountsOver(p, 7));
    }

    [Fact]
    public void The_emission_rate_emits_its_share_of_each_frame_without_losing_fractions()
    {
        var p = Effect(p =>
        {
            p.EmissionRate = 15f; // 1.5 per 0.1 s frame
            p.StartLifetime = 100f;
            p.Duration = 10f;
        });
        // The total after n frames is 1.5 × n rounded down: 1 with a half carried over, then 3,
        // then 4 with a half again.
        Assert.Equal([1, 3, 4, 6, 7, 9, 10, 12, 13, 15], CountsOver(p, 10));
    }

    [Fact]
    public void Looping_repeats_the_bursts_every_cycle_and_a_non_looping_run_stops_playing_once_its_particles_die()
    {
        var looping = Effect(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0.25f, 5));
        });
        var counts = CountsOver(looping, 11);
        // The burst at 0.25 s falls in the third frame. The next cycle brings it at 0.75 s, in the
        // eighth, and the one at 1.25 s lies beyond the 11 frames.
        Assert.Equal([0, 0, 5, 5, 5, 5, 5, 10, 10, 10, 10], counts);
        Assert.True(looping.IsPlaying);

        var once = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 0.3f;
            p.StartLifetime = 0.4f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        // Three frames use up the 0.3 s duration, while the particles are only 0.2 s old. Two more
        // bring them to their 0.4 s lifetime.
        _host.RunFrames(3);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying, "still playing while particles live");
        _host.RunFrames(2);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Random_lifetimes_fall_between_the_two_values_and_the_maximum_is_readable()
    {
        var p = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 5f;
            p.StartLifetime = ParticleRange.Between(0.45f, 1.05f);
            p.Bursts.Add(new ParticleBurst(0f, 200));
        });
        Assert.Equal(1.05f, p.StartLifetime.Max);
        // A particle is born with age 0 at the end of the emitting frame, so after frame n it is (n - 1) × 0.1 s old.
        var counts = CountsOver(p, 13);
        Assert.Equal(200, counts[4]);          // 0.4 s old: none has reached the minimum
        // With lifetimes spread evenly, about 117 of the 200 would remain; the wide range leaves
        // room for chance.
        Assert.InRange(counts[7], 60, 170);    // 0.7 s old: some have died
        Assert.True(counts[10] > 0);           // 1.0 s old: the longest still live
        Assert.Equal(0, counts[11]);           // 1.1 s old: all past the maximum
        foreach (var particle in p.Particles) Assert.InRange(particle.Lifetime, 0.45f, 1.05f);
    }

    [Fact]
    public void Play_again_restarts_cleanly_and_stop_either_lets_particles_finish_or_clears_them()
    {
        var p = Effect(p =>
        {
            p.Duration = 1f;
            p.StartLifetime = 10f;
            p.EmissionRate = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 20));
        });
        _host.RunFrames(5);
        // The burst of 20 plus 10 a second over 0.5 s.
        Assert.Equal(25, p.ParticleCount);

        p.Play();
        // Play on a running system clears it at once, before any frame runs. The next frame then
        // brings the burst of 20 and one from the rate.
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0f, p.Time);
        _host.RunFrame();
        Assert.Equal(21, p.ParticleCount);

        p.Stop();
        _host.RunFrames(3);
        // A plain Stop ends emission only; with a lifetime of 10 s the particles outlast these
        // frames.
        Assert.Equal(21, p.ParticleCount);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsAlive);

        p.Play();
        _host.RunFrame();
        p.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_unless_told_not_to()
    {
        var parent = Effect(p => p.PlayOnAwake = false);
        var childObject = new SceneObject("Child", parent.Transform);
        var grandchildObject = new SceneObject("Grandchild", childObject.Transform);
        var child = childObject.AddScript<ParticleSystem>();
        var grandchild = grandchildObject.AddScript<ParticleSystem>();
        // The children were added to active objects and may already be playing, so they are
        // stopped first; otherwise the check after the parent's lone Play would prove nothing.
        child.Stop();
        grandchild.Stop();

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        parent.Stop();
        Assert.False(child.IsEmitting || grandchild.IsEmitting);
    }

    [Fact]
    public void Gravity_pulls_particles_down_shapes_aim_them_and_the_pool_never_exceeds_its_maximum()
    {
        var p = Effect(p =>
        {
            p.MaxParticles = 50;
            p.StartLifetime = 10f;
            p.StartSpeed = 4f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 10f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 80));
        });
        p.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX);
        // Activation has already started the system facing its default way, so Play restarts it
        // and the burst is emitted along the new rotation.
        p.Play();
        _host.RunFrame();
        Assert.Equal(50, p.ParticleCount);
        // The dot product of two unit vectors is the cosine of the angle between them, so a larger
        // value means a narrower angle. One degree is allowed beyond the 10° cone.
        foreach (var particle in p.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(particle.Velocity), Vector3.UnitX) > MathF.Cos(11f * MathUtil.Deg2Rad), "inside the cone around the forward axis");
        var before = p.Particles[0].Velocity.Y;
        _host.RunFrames(5);
        // Five frames are 0.5 s, so full gravity takes 4.905 from the upward speed.
        Assert.Equal(before - 9.81f * 0.5f, p.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_scale_the_start_values()
    {
        var p = Effect(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 0.2f);
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _host.RunFrame();
        // The frame before gave birth to the particle at age 0, so five more bring it to exactly
        // half of its 1 s life.
        _host.RunFrames(5);
        p.Evaluate(p.Particles[0], out var color, out var size);
        Assert.Equal(0.5f, p.Particles[0].NormalizedAge, 3);
        // Start size 2 times the curve's 0.5 at half life. The gradient fades only alpha, so green
        // keeps its start value of 0.5.
        Assert.Equal(1f, size, 3);
        Assert.Equal(0.5f, color.A, 3);
        Assert.Equal(0.5f, color.G, 3);
    }
}
