/*
 * Checks the camera shake that an ImpulseSource starts and CameraRigService exposes as
 * ImpulseOffset. Frames last 0.01 s, so ten of them are a tenth of a one-second decay. Two tests
 * sample the offset through PeakPerWindow and compare it with bounds; the third checks that a
 * CameraBrain adds the same offset to its virtual camera's position.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraImpulseTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { HeadlessFrameTime = 0.01f });
    private readonly CameraRigService _rig;

    public CameraImpulseTests() => _rig = _host.Runtime.GetService<CameraRigService>();

    public void Dispose() => _host.Dispose();

    private static ImpulseSource Source(float amplitude, float decay)
    {
        var s = new SceneObject("Impulse").AddScript<ImpulseSource>();
        s.Amplitude = amplitude;
        s.DecayTime = decay;
        return s;
    }

    /// <summary>The largest shake seen in each tenth of the decay time.</summary>
    private float[] PeakPerWindow(int windows, int framesPerWindow)
    {
        var peaks = new float[windows];
        for (var w = 0; w < windows; w++)
            for (var f = 0; f < framesPerWindow; f++)
            {
                _host.RunFrame();
                // The largest length is kept because a shaking offset can pass close to zero in
                // any single frame.
                peaks[w] = MathF.Max(peaks[w], _rig.ImpulseOffset.Length());
            }

        return peaks;
    }

    [Fact]
    public void A_shake_stays_within_its_decaying_envelope_dies_out_by_the_decay_time_and_is_dropped()
    {
        var s = Source(amplitude: 0.5f, decay: 1f);
        s.GenerateImpulse(2f);
        Assert.Equal(1, _rig.ActiveImpulseCount);
        var peaks = PeakPerWindow(10, 10);
        for (var w = 0; w < peaks.Length; w++)
        {
            // The envelope is the square of the remaining time: 1 for window 0, 0.25 for window 5
            // and 0.01 for window 9. Taking it at the window's start, where it is highest, makes
            // the bound valid for every frame inside.
            var envelopeAtStart = (1f - w / 10f) * (1f - w / 10f);
            // The leading 1 is amplitude 0.5 times strength 2; 1.07 leaves headroom above that and
            // 1e-4 absorbs rounding.
            Assert.True(peaks[w] <= 1f * 1.07f * envelopeAtStart + 1e-4f, $"window {w}: {peaks[w]} above the envelope");
        }

        Assert.True(peaks[0] > 0.5f, "the shake starts strong");
        Assert.True(peaks[0] > peaks[5] && peaks[5] > peaks[9], "and decays");
        // The windows used 100 frames, exactly the decay time, so two more step clear of rounding
        // at the end.
        _host.RunFrames(2);
        Assert.Equal(0, _rig.ActiveImpulseCount);
        Assert.Equal(Vector3.Zero, _rig.ImpulseOffset);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Strength_scales_the_shake(float strength)
    {
        var s = Source(amplitude: 1f, decay: 0.5f);
        s.Direction = Vector3.UnitX;
        s.GenerateImpulse(strength);
        var peaks = PeakPerWindow(1, 10);
        // For strength 3 the peak of the first 0.1 s must lie between 1.5 and 3.21.
        Assert.InRange(peaks[0], 0.5f * strength, 1.07f * strength);
    }

    [Fact]
    public void The_brain_adds_the_shake_to_its_camera_and_ignores_it_when_told_to()
    {
        var v = new SceneObject("Vcam").AddScript<VirtualCamera>();
        v.Transform.Position = new Vector3(0, 1, 0);
        var brainObject = new SceneObject("Cam");
        var brain = brainObject.AddScript<CameraBrain>();
        var s = Source(1f, 1f);
        s.GenerateImpulse(1f);
        var moved = 0f;
        for (var i = 0; i < 20; i++)
        {
            _host.RunFrame();
            moved = MathF.Max(moved, Vector3.Distance(brainObject.Transform.Position, v.Transform.Position));
            // Compared in every frame, so a brain that applied the previous frame's offset would
            // show up as a difference.
            Assert.True(Vector3.Distance(_rig.ImpulseOffset, brainObject.Transform.Position - v.Transform.Position) < 1e-5f);
        }

        // Proves that there was a shake to compare; the check in the loop would also pass with
        // both sides at zero.
        Assert.True(moved > 0.3f);
        // Only 0.2 s of the one-second decay has passed, so the shake is still running and the
        // match below is due to the flag.
        brain.ReactToImpulses = false;
        _host.RunFrame();
        Assert.True(Vector3.Distance(v.Transform.Position, brainObject.Transform.Position) < 1e-6f);
    }
}
