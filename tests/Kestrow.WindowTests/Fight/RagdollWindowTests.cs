/*
 * Knocks down one enemy for each entry in Knocks and checks how they come to rest. The bodies are
 * built standing, given a few frames, then turned into ragdolls and pushed. One picture is taken
 * in mid-fall and one after 240 more frames; only the second is examined, by shirt colour around
 * each trunk and by the height of every bone segment.
 */
using System.Numerics;
using Kestrow.Animations;
using Kestrow.Templates;
using Kestrow.WindowTests.Rendering;

namespace Kestrow.WindowTests.Fight;

/// <summary>Enemies' ragdolls falling and at rest on a floor, drawn in their own bodies: a fall from standing, a slam into the ground and a blast.</summary>
public sealed class RagdollWindowTests
{
    /// <summary>
    /// One starting velocity per enemy; the array's length also sets how many are built.
    /// </summary>
    private static readonly Vector3[] Knocks = [new(0f, 0f, 2.5f), new(0.5f, -9f, 5f), new(-3f, 6f, 2f)];

    [SkippableFact]
    public void Knocked_down_enemies_fall_and_lie_on_the_floor_in_one_piece()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(960, 540);
        var cam = RenderWindow.AddCameraAndSun(new Vector3(0f, 2.4f, 6.5f), new Vector3(0f, 0.5f, 0f));
        RenderWindow.AddShape("Floor", Mesh.Plane(new Vector2(30f, 30f)), RenderWindow.Lit(Color.FromHex("#CDB78F")), Vector3.Zero);
        // The box is 1 high and centred at -0.5, so its top lies at 0, level with the drawn floor.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddScript<BoxCollider>().Size = new Vector3(30f, 1f, 30f);

        var enemies = new List<Humanoid>();
        for (var i = 0; i < Knocks.Length; i++)
        {
            var h = HumanoidBuilder.Build(new HumanoidOptions { Name = "Enemy" + i, Height = EnemyTemplate.Height, Controller = CharacterAnimations.Enemy, WithPhysics = true, Mass = 60f });
            EnemyTemplate.DressBody(h);
            // Indexes 0, 1 and 2 stand at x -1.8, 0 and 1.8.
            h.Root.Transform.Position = new Vector3((i - 1) * 1.8f, 0f, -1f);
            enemies.Add(h);
        }

        window.Host.RunFrames(10);
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].SetRagdoll(true);
            // Every body gets the same velocity, so the figure sets off as a whole instead of
            // being pulled apart at the joints.
            foreach (var body in enemies[i].Bodies) body.Velocity = Knocks[i];
        }

        window.Host.RunFrames(14);
        window.Capture("ragdoll-falling", warmupFrames: 0);
        window.Host.RunFrames(240);
        var rest = window.Capture("ragdoll-rest", warmupFrames: 0);

        // Each body shows its shirt about its trunk, and nothing of it is under the floor.
        foreach (var h in enemies)
        {
            // Midway between chest and spine, projected to the screen, so the search follows the
            // body wherever it slid.
            var trunk = cam.WorldToScreenPoint((h.SegmentCenter(HumanBone.Chest) + h.SegmentCenter(HumanBone.Spine)) * 0.5f);
            var shirt = 0;
            // Searches a square of 33 by 33 pixels around that point.
            for (var dy = -16; dy <= 16; dy++)
                for (var dx = -16; dx <= 16; dx++)
                    if (ShirtHue(RenderWindow.Pixel(rest, trunk + new Vector3(dx, dy, 0f)))) shirt++;
            Assert.True(shirt > 6, $"{h.Root.Name}: {shirt} shirt pixels about its trunk");
            // Tests segment centres, so a limb's surface may touch the floor.
            foreach (var shape in HumanoidSkeleton.Bones)
                Assert.True(h.SegmentCenter(shape.Bone).Y > 0f, $"{h.Root.Name}'s {shape.Bone} is under the floor");
        }
    }

    /// <summary>A pixel of the shirt's hue, however lit (the lit red runs from dark to bright).</summary>
    private static bool ShirtHue(Color p)
    {
        var c = FightPalette.EnemyShirt;
        var sp = p.R + p.G + p.B;
        var sc = c.R + c.G + c.B;
        // Too dark a pixel has no dependable hue, and a zero sum cannot be a divisor.
        if (sp < 0.15f) return false;
        var dr = (p.R / sp) - (c.R / sc);
        var dg = (p.G / sp) - (c.G / sc);
        var db = (p.B / sp) - (c.B / sc);
        return (dr * dr) + (dg * dg) + (db * db) < 0.004f;
    }
}
