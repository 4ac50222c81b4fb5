using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Templates.Scenes;
using R3;

namespace Kestrow.Tests.Gameplay;

/// <summary>
/// Aim assist on a crate far down the lane (a few dozen pixels on a portrait phone): an aim
/// point just beside it still counts, one well beside it does not, the nearer of two bodies
/// wins, a short slip off the body keeps the grab timer, and with the assist off only the exact
/// ray counts, in both aiming schemes.
/// </summary>
public sealed class AimAssistTests : GameplayTest
{
    private readonly List<CGravitatable> _grabs = [];
    private CGravitatable _crate = null!;
    private CGravitatable? _second;

    private static float RadiusPixels(CoreConfig core) => core.AimAssistRadius * Width;

    private CoreConfig Begin(bool assist, bool tap = false, bool secondCrate = false, float timeToGrab = 1f)
    {
        var core = GravityGunScene.DefaultCore();
        core.TimeToGrab = timeToGrab;
        core.AimAssist = assist;
        core.TapAim = tap;
        Start(core, populate: _ =>
        {
            _crate = GravityGunScene.Crate(new Vector3(1f, 0f, -24f));
            if (secondCrate) _second = GravityGunScene.Crate(new Vector3(-0.7f, 0f, -24f));
        });
        Scene.Aim.Grab.Subscribe(g => _grabs.Add(g));
        return core;
    }

    /// <summary>The crate's outline on the screen, in pixels.</summary>
    private (Vector2 Min, Vector2 Max) Outline(CGravitatable g)
    {
        Assert.True(ScreenOutline.TryGet(Scene.Camera.MainCamera!, g, new Vector2(Width, Height), out var min, out var max));
        return (min, max);
    }

    /// <summary>A point level with the crate's middle, this many pixels right of its outline (0: on its edge, negative: inside it).</summary>
    private Vector2 BesideCrate(float pixels)
    {
        var (min, max) = Outline(_crate);
        return new Vector2(max.X + pixels, (min.Y + max.Y) / 2f);
    }

    private void HoldAimAt(Vector2 screen)
    {
        Sim.PointerDown(new Vector2(Width / 2f, Height / 2f));
        Host.RunFrame();
        Scene.Aim.CurrentAimCoord.Value = screen / new Vector2(Width, Height);
    }

    // Columns: assist on, tap aiming, where the aim goes (in assist radii right of the crate's
    // outline; negative is inside it), whether the crate is grabbed.
    [Theory]
    [InlineData(true, false, -0.5f, true)] // the exact ray hits it
    [InlineData(true, false, 0.6f, true)] // a near miss inside the radius
    [InlineData(true, false, 1.6f, false)] // a miss outside it
    [InlineData(false, false, -0.5f, true)] // assist off: the exact ray still grabs
    [InlineData(false, false, 0.6f, false)] // assist off: the near miss is a miss
    [InlineData(true, true, 0.6f, true)] // a tap beside the crate grabs it
    [InlineData(true, true, 1.6f, false)] // a tap well beside it does not
    [InlineData(false, true, 0.6f, false)] // assist off: only a tap on the crate grabs
    public void A_body_counts_as_aimed_at_within_the_radius_of_its_outline(bool assist, bool tap, float radii, bool grabbed)
    {
        var core = Begin(assist, tap);
        var (min, max) = Outline(_crate);
        Assert.InRange(max.X - min.X, 8f, 60f);
        var at = BesideCrate(radii * RadiusPixels(core));

        if (tap)
        {
            Tap(at);
        }
        else
        {
            HoldAimAt(at);
            Host.RunFrames(60);
        }

        Assert.Equal(grabbed ? [_crate] : [], _grabs);
    }

    [Fact]
    public void Of_two_bodies_in_reach_the_one_whose_outline_is_nearer_the_aim_wins()
    {
        var core = Begin(assist: true, secondCrate: true);
        var right = Outline(_crate);
        var left = Outline(_second!);
        var gap = right.Min.X - left.Max.X;
        Assert.InRange(gap, RadiusPixels(core) * 0.5f, RadiusPixels(core) * 1.8f);
        var y = (right.Min.Y + right.Max.Y) / 2f;

        // A third of the way across the gap from the left crate: both are in reach, the left is nearer.
        HoldAimAt(new Vector2(left.Max.X + (gap / 3f), y));
        Host.RunFrames(60);

        Assert.Equal([_second!], _grabs);
    }

    // A slip off the body for a few physics steps (0.02 s each) keeps the ring's progress when it
    // is shorter than the grace time (0.12 s); a longer one starts it again.
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(true, 6, true)] // exactly the grace time
    [InlineData(true, 7, false)] // one step past it
    [InlineData(true, 12, false)]
    [InlineData(false, 1, false)]
    public void A_short_miss_keeps_the_grab_timer_a_long_one_resets_it(bool assist, int missSteps, bool kept)
    {
        var core = Begin(assist);
        var on = BesideCrate(-2f) / new Vector2(Width, Height);
        var off = BesideCrate(RadiusPixels(core) * 3f) / new Vector2(Width, Height);
        HoldAimAt(on * new Vector2(Width, Height));
        Host.RunFrames(30);
        var before = Scene.Aim.GrabProgress.Value;
        Assert.InRange(before, 0.4f, 0.8f);

        for (var i = 0; i < missSteps; i++)
        {
            Scene.Aim.CurrentAimCoord.Value = off;
            Host.RunFrame();
        }

        Scene.Aim.CurrentAimCoord.Value = on;
        Host.RunFrames(2);

        if (kept) Assert.True(Scene.Aim.GrabProgress.Value >= before, $"progress fell from {before} to {Scene.Aim.GrabProgress.Value}");
        else Assert.True(Scene.Aim.GrabProgress.Value < 0.1f, $"progress stayed at {Scene.Aim.GrabProgress.Value}");
    }

    [Fact]
    public void A_still_finger_beside_a_body_is_drawn_onto_it_and_a_quick_drag_is_not_held_back()
    {
        var core = Begin(assist: true);
        var (min, max) = Outline(_crate);
        var middle = (min + max) / 2f;
        var start = BesideCrate(RadiusPixels(core) * 0.6f);
        HoldAimAt(start);
        Host.RunFrames(15);

        var now = Scene.Aim.CurrentAimCoord.Value * new Vector2(Width, Height);
        Assert.True(Vector2.Distance(now, middle) < Vector2.Distance(start, middle) * 0.5f, $"aim at {now}, started at {start}, middle {middle}");

        // A quick drag away goes where the finger goes.
        var from = Sim.PointerPosition;
        var aimBefore = Scene.Aim.CurrentAimCoord.Value;
        for (var i = 1; i <= 4; i++)
        {
            Sim.MovePointer(from + new Vector2(0f, -40f * i));
            Host.RunFrame();
        }

        var moved = (Scene.Aim.CurrentAimCoord.Value - aimBefore) * new Vector2(Width, Height);
        Assert.InRange(moved.Y, -170f, -120f);
    }

    [Fact]
    public void Aiming_with_the_assist_allocates_nothing_per_frame()
    {
        // A long grab time, so the frames measured only aim: outline, reach, sight line and pull.
        var core = Begin(assist: true, secondCrate: true, timeToGrab: 30f);
        HoldAimAt(BesideCrate(RadiusPixels(core) * 0.8f));
        Host.RunFrames(30);
        Assert.NotNull(Scene.Aim.AimedBody);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(Scene.Aim.AimedBody);
        Assert.Equal(0, allocated);
    }
}
