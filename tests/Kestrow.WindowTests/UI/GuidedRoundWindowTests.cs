/*
 * Plays the guided first level from a fresh save to the win, with a simulated pointer that goes
 * only by what the guide targets. The test starts the round with a click, then calls Newcomer.Act
 * once before each frame and records the guide's steps as they pass. At the end it checks the
 * level, the saved tutorial flag and that the guide's main steps were seen. Every wait is counted
 * in frames, at 60 to the second, so a stuck round fails instead of hanging.
 */
using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;
using Step = Kestrow.UI.GuideProgress.Step;

namespace Kestrow.WindowTests.UI;

/// <summary>A newcomer, on a fresh save, follows the guide through level 1 with clicks and drags of the input simulator.</summary>
public sealed class GuidedRoundWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run starts on its own empty save; the host
    /// is disposed inside the test, before Dispose deletes the folder.
    /// </summary>
    private readonly string _dir = WindowTestHost.NewDataDirectory("guide-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Shot(string name) => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"guide-{name}.png");

    [SkippableFact]
    public void A_newcomer_following_the_finger_completes_the_guided_first_level()
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Game);
        var sim = WindowTestHost.SimulateInput(host);
        LoaderScene.Start(host.Runtime);
        RunUntil(host, () => Managers.Resolve<UIManager>() is { } m && m.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && m.FadeAlpha < 0.01f, 20f);
        host.RunFrames(10);
        var ui = Managers.Resolve<UIManager>()!;
        var game = Managers.Resolve<MGame>()!;
        var data = Managers.Resolve<MData>()!;
        var aim = Managers.Resolve<MPlayerAim>()!;
        var guide = ui.ResolveUIEntity<UIWGameplay>()!.GetScript<UIGuidedRound>()!;
        Assert.False(data.TutorialCompleted.Value);

        // A click anywhere starts the round; the guide then shows how to aim and waits.
        sim.Then(s => s.PointerDown(new Vector2(270, 300))).Hold(2).Then(s => s.PointerUp());
        RunUntil(host, () => game.State.Value == MGame.RoundState.InPlay, 5f);
        // A second and a half without input: the step must still be Aim, which shows that the
        // guide waits for the player.
        host.RunFrames(90);
        Assert.Equal(Step.Aim, guide.Progress.Current.Value);
        var aimShot = Take(host, "aim");
        Assert.True(CaptionShows(aimShot), "the caption is drawn in the lower half");

        var newcomer = new Newcomer(sim, aim, guide);
        var seen = new HashSet<Step> { Step.Aim };
        var shots = new HashSet<Step> { Step.Aim };
        for (var frames = 0; game.State.Value is MGame.RoundState.InPlay or MGame.RoundState.Launching; frames++)
        {
            // The limit is 5400 passes of the loop; the extra frame that Take runs for a picture
            // is not counted.
            Assert.True(frames < 90 * 60, "the round did not end within 90 seconds");
            newcomer.Act();
            host.RunFrame();
            var step = guide.Progress.Current.Value;
            seen.Add(step);
            // Add returns false for a step already in the set, so each of these steps is
            // photographed once, on the first frame it is seen.
            if (step is Step.Hold or Step.Throw && shots.Add(step)) Take(host, step.ToString().ToLowerInvariant());
        }

        RunUntil(host, () => ui.CurrentWindow.CurrentValue is UIWRoundEnd, 5f);
        Assert.Equal(1, data.Level.Value); // won
        Assert.True(data.TutorialCompleted.Value);
        // Read while the game is still open, so the flag must have reached the disk by the end of
        // the round and not only on closing.
        Assert.Contains("\"TutorialCompleted\"", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        // The steps seen may include others; only these four are required.
        Assert.Superset(new HashSet<Step> { Step.Aim, Step.Hold, Step.Throw, Step.Done }, seen);
        Assert.False(ui.ResolveUIEntity<UIPTutorFinger>()!.IsDrawn);
    }

    /// <summary>The caption's dark pill with white text, about a quarter of the way up the screen.</summary>
    private static bool CaptionShows(PngImage shot)
    {
        var white = 0;
        // Rows count from the top here: on a 540 by 960 picture the band is rows 672 to 735 and
        // columns 135 to 404.
        var y0 = (int)(shot.Height * 0.70f);
        for (var y = y0; y < y0 + (shot.Height / 15); y++)
            for (var x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (r > 235 && g > 235 && b > 235) white++;
            }

        return white > 150;
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no frame; 5
        // seconds allow 300.
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < seconds * 60f, "timed out");
            host.RunFrame();
        }
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = Shot(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }

    /// <summary>
    /// What a newcomer does with the finger the guide shows: press on the aim marker, drag it onto
    /// the enemy the finger points at, keep the finger there until the body is grabbed, let go.
    /// </summary>
    private sealed class Newcomer(InputSimulator sim, MPlayerAim aim, UIGuidedRound guide)
    {
        private const float StepPixels = 40f;
        private bool _down;
        private int _heldFrames;

        public void Act()
        {
            var screen = new Vector2(Screen.Width, Screen.Height);
            if (aim.CurrentlyGrabbedObject != null)
            {
                // Held: a moment to see it, then let go.
                if (++_heldFrames < 12) return;
                // Reached on the twelfth call with a body held; clearing both fields makes the
                // next call with a target press afresh.
                sim.PointerUp();
                _down = false;
                _heldFrames = 0;
                return;
            }

            var target = guide.Target();
            var camera = Camera.Main;
            if (target == null || camera == null)
            {
                // With nothing to aim at the finger is lifted, so the next target starts with a
                // new press on the marker.
                if (_down) sim.PointerUp();
                _down = false;
                return;
            }

            var v = camera.WorldToViewportPoint(target.Position);
            // Viewport and aim coordinates are both fractions of the screen; their difference
            // times the screen size is the way left to go in pixels.
            var offset = (new Vector2(v.X, v.Y) - aim.CurrentAimCoord.Value) * screen;
            if (!_down)
            {
                // The press lands on the marker itself, and the drag begins with the next call.
                sim.PointerDown(aim.CurrentAimCoord.Value * screen);
                _down = true;
                return;
            }

            var length = offset.Length();
            // At most 40 pixels a frame: an offset of (300, 400) is 500 long and becomes (24, 32).
            // A zero offset takes the first branch, so there is no division by zero.
            var move = length <= StepPixels ? offset : offset / length * StepPixels;
            // The pointer moves by the marker's remaining error, not to the target's position; the
            // error is measured again on each call, so a moving target is followed.
            sim.MovePointer(sim.PointerPosition + move);
        }
    }
}
