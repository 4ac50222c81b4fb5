/*
 * Covers how CameraRigService picks the live VirtualCamera and how a CameraBrain carries the real
 * camera over to it. The constructor puts a Camera and a brain on one object; tests then add
 * virtual cameras, change their priorities, run frames and read the brain's transform. Frames last
 * 0.05 s, so 20 of them make a second. The brain sees a switch in the next frame, which counts as
 * time zero of the blend, so tests run one frame for the switch and then n more to advance it.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { HeadlessFrameTime = 0.05f });
    private readonly CameraBrain _brain;

    public CameraRigTests()
    {
        var camObject = new SceneObject("Main Camera");
        camObject.AddScript<Camera>();
        _brain = camObject.AddScript<CameraBrain>();
    }

    public void Dispose() => _host.Dispose();

    private static VirtualCamera Vcam(string name, Vector3 at, int priority)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var v = o.AddScript<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void The_highest_priority_is_live_ties_go_to_the_most_recent_and_disabling_falls_back()
    {
        var a = Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", Vector3.UnitX, 5);
        var rig = _host.Runtime.GetService<CameraRigService>();
        Assert.Same(a, rig.LiveCamera);

        b.Priority = 12;
        Assert.Same(b, rig.LiveCamera);

        // Both now have 12, yet a wins: setting a priority counts as recent, even on the camera
        // that was created first.
        a.Priority = 12;
        Assert.Same(a, rig.LiveCamera);

        var c = Vcam("C", Vector3.UnitY, 12);
        Assert.Same(c, rig.LiveCamera);
        Assert.True(c.IsLive);

        // The order among the others survives: with c out, a still beats b because its priority
        // was set later. Disabling the script and deactivating its object both remove a camera
        // from the choice.
        c.Enabled = false;
        Assert.Same(a, rig.LiveCamera);
        a.SceneObject.SetActive(false);
        Assert.Same(b, rig.LiveCamera);
    }

    /// <summary>
    /// Rows are style, elapsed seconds and weight. EaseInOut fits 3t² - 2t³, so 0.25 gives 0.1875 -
    /// 0.03125 = 0.15625. Time past the duration stays at 1, and a cut has full weight from the
    /// start.
    /// </summary>
    public static TheoryData<CameraBlendStyle, float, float> BlendWeights => new()
    {
        { CameraBlendStyle.EaseInOut, 0f, 0f },
        { CameraBlendStyle.EaseInOut, 0.25f, 0.15625f },
        { CameraBlendStyle.EaseInOut, 0.5f, 0.5f },
        { CameraBlendStyle.EaseInOut, 0.75f, 0.84375f },
        { CameraBlendStyle.EaseInOut, 1f, 1f },
        { CameraBlendStyle.EaseInOut, 3f, 1f },
        { CameraBlendStyle.Linear, 0.3f, 0.3f },
        { CameraBlendStyle.EaseIn, 0.5f, 0.25f },
        { CameraBlendStyle.EaseOut, 0.5f, 0.75f },
        { CameraBlendStyle.Cut, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(BlendWeights))]
    public void Blend_weights_over_a_one_second_blend(CameraBlendStyle style, float elapsed, float weight) =>
        Assert.Equal(weight, new CameraBlendDefinition(style, 1f).Weight(elapsed), 4);

    [Fact]
    public void Switching_cameras_blends_with_the_default_one_second_ease_in_out_then_follows_the_new_one()
    {
        var a = Vcam("A", new Vector3(0, 0, 0), 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        // Makes a the active camera first, so that the change of priority below has something to
        // blend from.
        _host.RunFrame();
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);

        b.Priority = 20;
        _host.RunFrame(); // the switch is seen: weight 0
        Assert.True(_brain.IsBlending);
        Assert.Equal(0f, _brain.Transform.Position.X, 3);

        _host.RunFrames(10); // 0.5 s in
        Assert.Equal(0.5f, _brain.BlendWeight, 3);
        Assert.Equal(5f, _brain.Transform.Position.X, 2);

        _host.RunFrames(5); // 0.75 s in
        Assert.Equal(10f * 0.84375f, _brain.Transform.Position.X, 2);

        // Now 21 frames, or 1.05 s, after the switch; the extra frame avoids relying on twenty
        // steps of 0.05 adding up to exactly 1.
        _host.RunFrames(6);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, _brain.Transform.Position.X, 3);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        _ = a;
    }

    [Fact]
    public void A_custom_blend_for_a_pair_beats_the_default_and_a_cut_switches_at_once()
    {
        var a = Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(0, 0, 8), 5);
        _brain.CustomBlends.Add(new CustomCameraBlend(a, b, CameraBlendDefinition.Cut));
        // The null source matches any camera, so this entry serves the later switch from b back to
        // a.
        _brain.CustomBlends.Add(new CustomCameraBlend(null, a, new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f)));
        _host.RunFrame();

        b.Priority = 20;
        _host.RunFrame();
        Assert.False(_brain.IsBlending);
        // The default blend would still show 0 in this frame, at weight 0; the cut is at 8
        // already.
        Assert.Equal(8f, _brain.Transform.Position.Z, 3);

        a.Priority = 30;
        _host.RunFrame();
        _host.RunFrames(5); // 0.25 s of a 0.5 s linear blend
        // Halfway through a linear blend from 8 to 0. The default ease would stand at 8 * 0.84375
        // = 6.75 after the same 0.25 s.
        Assert.Equal(4f, _brain.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_switch_during_a_blend_starts_from_where_the_camera_is()
    {
        var a = Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        var c = Vcam("C", new Vector3(10, 10, 0), 1);
        _host.RunFrame();
        b.Priority = 20;
        // One frame to see the switch and ten to advance it leave the brain near X = 5 with the
        // blend unfinished.
        _host.RunFrames(11);
        var midway = _brain.Transform.Position;
        c.Priority = 30;
        _host.RunFrame();
        // The new blend has weight 0 here, so its start must be the pose just shown; starting from
        // b would jump to X = 10.
        Assert.True(Vector3.Distance(midway, _brain.Transform.Position) < 1e-3f, "no jump when the blend is interrupted");
        // 25 frames are 1.25 s, past the end of the one-second blend.
        _host.RunFrames(25);
        Assert.True(Vector3.Distance(new Vector3(10, 10, 0), _brain.Transform.Position) < 1e-3f);
        _ = a;
    }

    [Fact]
    public void Follow_keeps_the_offset_in_the_target_frame_with_damping_and_look_at_faces_the_target()
    {
        var target = new SceneObject("Player");
        target.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var v = Vcam("Follow", Vector3.Zero, 10);
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.FollowOffset = new Vector3(0, 2, 5);
        v.Damping = 0.5f;
        _host.RunFrame();
        // The quarter turn about Y swings the 5 units of Z onto the X axis and leaves the height
        // of 2, so an offset applied without the rotation would miss clearly.
        var expected = Vector3.Transform(new Vector3(0, 2, 5), target.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, _brain.Transform.Position) < 1e-3f, "the first frame snaps to the target");

        target.Transform.Position = new Vector3(0, 0, -20);
        _host.RunFrame();
        var lag = Vector3.Distance(expected + target.Transform.Position, _brain.Transform.Position);
        Assert.True(lag > 1f, "damping lags behind a jump");
        // Three seconds against a damping of 0.5 is enough for the 20-unit jump to shrink below a
        // hundredth.
        _host.RunFrames(60);
        Assert.True(Vector3.Distance(expected + target.Transform.Position, _brain.Transform.Position) < 0.01f, "and catches up");
        var toTarget = Vector3.Normalize(target.Transform.Position - _brain.Transform.Position);
        // A dot product of unit vectors above 0.999 means the camera points within about 2.6
        // degrees of the target.
        Assert.True(Vector3.Dot(toTarget, _brain.Transform.Forward) > 0.999f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void With_the_game_paused_only_a_brain_that_ignores_time_scale_keeps_blending(bool ignoreTimeScale, float expectedX)
    {
        _brain.IgnoreTimeScale = ignoreTimeScale;
        Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        b.FieldOfView = 40f;
        _host.RunFrame();
        Time.TimeScale = 0f;
        b.Priority = 20;
        // One frame sees the switch and ten advance it by 0.5 s of unscaled time, half the blend
        // and X = 5. On scaled time nothing advances, so the weight stays 0.
        _host.RunFrames(11);
        Assert.Equal(expectedX, _brain.Transform.Position.X, 2);
        // The lens blends with the same weight as the position: 60 + (40 - 60) * 0.5 = 50 for the
        // running brain and 60 for the paused one. Camera A never sets a field of view, so 60 is
        // its default.
        Assert.Equal(60f + (40f - 60f) * expectedX / 10f, _brain.GetScript<Camera>()!.FieldOfView, 2);
    }

    [Fact]
    public void A_world_space_offset_ignores_the_target_rotation()
    {
        var target = new SceneObject("Target");
        target.Transform.SetPositionAndRotation(new Vector3(3, 0, 0), Rotations.Euler(0, 135, 0));
        var v = Vcam("World", Vector3.Zero, 10);
        // Without this setting the offset turns with the target, as the follow test above relies
        // on.
        v.OffsetSpace = FollowOffsetSpace.World;
        v.FollowOffset = new Vector3(0, 4, 4);
        v.Follow = target.Transform;
        _host.RunFrame();
        // Target position plus the raw offset: (3 + 0, 0 + 4, 0 + 4). The 135 degree turn would
        // have swung the 4 units of Z elsewhere.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 4), _brain.Transform.Position) < 1e-4f);
    }
}
