/*
 * Checks the humanoid that HumanoidBuilder makes: its skeleton, its bone meshes and how the stock
 * clips move it. The first two tests read the result straight after Build, without running a
 * frame, so the bones and meshes must be complete by then. The clip test adds a controller and
 * advances the host, then reads the leg rotations and the captured log.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class HumanoidTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1.8f)]
    [InlineData(1.2f)]
    public void Builder_makes_every_bone_under_the_root_at_the_proportions_of_the_height(float height)
    {
        var h = HumanoidBuilder.Build(new HumanoidOptions { Height = height });

        Assert.Equal(HumanoidSkeleton.Bones.Count, h.Rig.Count);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // Looking a bone up by enum value and by path must give the same transform, so the
            // path table, the rig and the enum have to change together.
            Assert.Same(h[bone], h.Rig.Find(HumanoidSkeleton.PathOf(bone)));
            Assert.Equal(bone.ToString(), h[bone].SceneObject.Name);
        }

        // The skeleton table holds unscaled lengths, so Length is multiplied by the humanoid's
        // scale before it is taken from the head's space into the world.
        var headTop = h[HumanBone.Head].TransformPoint(new Vector3(0f, HumanoidSkeleton.Shape(HumanBone.Head).Length * h.Scale, 0f));
        Assert.Equal(height, headTop.Y, 2);
        Assert.InRange(h[HumanBone.LeftFoot].Position.Y, 0f, 0.1f * height);
        Assert.True(h[HumanBone.LeftHand].Position.X < 0f && h[HumanBone.RightHand].Position.X > 0f, "left is -X for a character facing -Z");
        Assert.Equal(1f, HumanoidSkeleton.Bones.Sum(b => b.MassFraction), 3);
    }

    /// <summary>
    /// The corners show which way a segment runs from its joint: the upper leg down -Y, the chest
    /// up +Y and the foot forward along -Z.
    /// </summary>
    public static TheoryData<HumanBone, Vector3, Vector3> BoneMeshes => new()
    {
        // Min and max corners of each bone's mesh in the bone's own space (1.8 m tall).
        { HumanBone.LeftUpperLeg, new Vector3(-0.07f, -0.43f, -0.07f), new Vector3(0.07f, 0f, 0.07f) },
        { HumanBone.Chest, new Vector3(-0.17f, 0f, -0.1f), new Vector3(0.17f, 0.26f, 0.1f) },
        { HumanBone.Head, new Vector3(-0.1f, -0.015f, -0.1f), new Vector3(0.1f, 0.185f, 0.1f) },
        { HumanBone.RightFoot, new Vector3(-0.045f, -0.035f, -0.2f), new Vector3(0.045f, 0.035f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BoneMeshes))]
    public void Each_bone_draws_its_volume_along_its_segment(HumanBone bone, Vector3 min, Vector3 max)
    {
        var h = HumanoidBuilder.Build();
        var renderer = h[bone].SceneObject.GetScript<MeshRenderer>();

        Assert.NotNull(renderer);
        var bounds = renderer.Mesh!.Bounds;
        Assert.True(Vector3.Distance(bounds.Min, min) < 0.01f && Vector3.Distance(bounds.Max, max) < 0.01f, $"{bone}: {bounds}");
        Assert.Same(h[HumanBone.Hips].SceneObject.GetScript<MeshRenderer>()!.SharedMaterial, renderer.SharedMaterial);

        // Humanoids of one height share their bone meshes.
        Assert.Same(renderer.Mesh, HumanoidBuilder.Build(new HumanoidOptions { Name = "second" })[bone].SceneObject.GetScript<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Stock_clips_bind_to_the_humanoid_and_the_run_swings_the_legs_in_opposition()
    {
        var c = new AnimatorController("locomotion").AddFloat("speed", 1f);
        c.AddState("Idle", HumanoidClips.Idle());
        c.AddState("Run", HumanoidClips.Run(), speedParameter: "speed");
        var h = HumanoidBuilder.Build(new HumanoidOptions { Controller = c });
        h.Animator.CrossFadeInFixedTime("Run", 0.1f);

        var maxOpposition = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.RunFrame();
            var left = Rotations.ToEuler(h[HumanBone.LeftUpperLeg].LocalRotation).X;
            var right = Rotations.ToEuler(h[HumanBone.RightUpperLeg].LocalRotation).X;
            // The 0.1 s fade from idle takes 6 frames, and until it is over the idle pose is mixed
            // in. The legs are compared as mirror images only after that.
            if (i > 6) Assert.Equal(-left, right, 1);
            maxOpposition = MathF.Max(maxOpposition, left - right);
        }

        // With right equal to -left, the difference is twice one leg's angle, so 70 to 81 means
        // each thigh peaks at about 35° to 40°.
        Assert.InRange(maxOpposition, 70f, 81f);
        // No such message in the log means the clips name only bones that the rig has.
        Assert.DoesNotContain(_host.LogCapture.Entries, e => e.Message.Contains("not a bone", StringComparison.Ordinal));
    }
}
