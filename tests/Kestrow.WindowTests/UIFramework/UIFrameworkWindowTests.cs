/*
 * Runs the demo UI in a real window and checks it by screenshots at three moments: the main
 * window, the middle of a covered switch, and the game window. The test drives the frames itself
 * through RunUntil, since the UI's tasks advance while frames run. Take turns one frame into an
 * image and AssertColor compares single pixels with the colours in DemoScreens. Sample points
 * count x from the left and y from the bottom.
 */
using Kestrow.WindowTests.Support;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Kestrow.WindowTests.UIFramework;

/// <summary>A configured UI in a real window: the main window with its panels, a covered switch, the game window.</summary>
public sealed class UIFrameworkWindowTests
{
    private static string Shot(string name) => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"uifw-{name}.png");

    [SkippableFact]
    public void Two_windows_with_panels_render_and_switch_behind_the_covering_transition()
    {
        WindowTestDisplay.Require();
        using var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false }, new WindowOptions { Hidden = false, Msaa = false }, out var error);
        WindowTestDisplay.RequireWindow(host, error);

        var log = new MemoryLogSink();
        host.Runtime.LogHub.AddSink(log);
        UIManager manager = null!;
        using (host.Runtime.Scenes.BeginConstruction())
        {
            var canvas = UiObjects.CreateCanvas("MainCanvas");
            // The configuration is assigned inside the construction scope, so the manager already
            // holds it when the scope closes.
            manager = canvas.SceneObject.AddScript<UIManager>();
            manager.UIConfig = DemoScreens.Config();
        }

        host.RunFrames(4);
        Assert.Equal(1f, manager.FadeAlpha);
        var started = UIM.ShowWindow<DemoMainWindow>(true);
        // FadeAlpha starts at 1, so the manager's own fade has to be lifted before a screenshot
        // can show the window. Its task is dropped; the wait below watches the window and its
        // panels.
        _ = manager.FadeOut(0f);
        // The two panels are the level bar and the pop-up that BuildMain attaches to the main
        // window.
        RunUntil(host, () => started.IsCompleted && manager.ShowedPanels.Count == 2, 3f);
        host.RunFrames(2);
        var main = Take(host, "main");

        // This task is completed by hand, which holds the transition at full cover for as long as
        // the screenshot needs.
        var work = new TaskCompletionSource();
        var cover = manager.SceneObject.GetScriptInChildren<DemoCoverTransition>(includeInactive: true)!;
        var switching = UIM.ShowWindowWithTransition<DemoGameWindow>("CrossFade", () => work.Task);
        // The main window stops being drawn once the transition fires CloseCurrentWindow, and that
        // follows the cover's fade to full alpha.
        RunUntil(host, () => !manager.ResolveUIEntity<DemoMainWindow>()!.IsDrawn, 3f);
        host.RunFrames(2);
        var covered = Take(host, "covered");
        Assert.True(cover.IsDrawn);
        work.SetResult();
        RunUntil(host, () => switching.IsCompleted, 3f);
        host.RunFrames(2);
        var game = Take(host, "game");

        Assert.False(switching.IsFaulted);
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning && !SoundCardNotice.Is(e.Message)).Select(e => e.Message));

        // 540 × 960 shows the 1080 × 1920 canvas at half size.
        // Main window: background, the level bar at the top, the raised button, the pop-up, no HUD.
        AssertColor(main, 20, 500, DemoScreens.MainBackground, "main background");
        // The bar spans 0.88 to 1 of 960 pixels, that is 844.8 to 960, so y = 920 lies well inside
        // it.
        AssertColor(main, 270, 920, DemoScreens.LevelBar, "level bar");
        AssertColor(main, 20, 40, DemoScreens.MainBackground, "no HUD on the main window");
        // The button is 350 × 110 pixels around (270, 380), so it runs from x = 95 to 445; x = 120
        // hits the face left of the centred label.
        AssertColor(main, 270 - 150, 480 - 100 + 10, DemoScreens.ButtonFace, "play button face");
        AssertColor(main, 270 + 270 - 75, 480 + 150, DemoScreens.Toast, "pop-up");

        // Mid-switch: everything is under the cover, the pop-up too.
        foreach (var (x, y) in new[] { (20, 500), (270, 920), (465, 630), (270, 40) })
            AssertColor(covered, x, y, DemoScreens.Cover, $"cover at ({x}, {y})");

        // Game window: its background and HUD; the level bar and the button left with the main window; the pop-up stays.
        AssertColor(game, 20, 500, DemoScreens.GameBackground, "game background");
        AssertColor(game, 270, 40, DemoScreens.HudBar, "HUD bar");
        AssertColor(game, 270, 920, DemoScreens.GameBackground, "level bar gone");
        AssertColor(game, 270 - 150, 480 - 100 + 10, DemoScreens.GameBackground, "button gone");
        AssertColor(game, 270 + 270 - 75, 480 + 150, DemoScreens.Toast, "pop-up stays");
        Assert.Same(manager.ResolveUIEntity<DemoGameWindow>(), manager.CurrentWindow.CurrentValue);
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        var start = Time.RealtimeSinceStartup;
        // The condition is tested before the first frame, so one that already holds costs no
        // frame. The limit is in real seconds, and passing it fails the test instead of looping
        // on.
        while (!condition())
        {
            Assert.True(Time.RealtimeSinceStartup - start < seconds, "timed out");
            host.RunFrame();
        }
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = Shot(name);
        // A picture left by an earlier run must go first, or it could be loaded in place of a
        // screenshot that was not written.
        if (File.Exists(path)) File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrame();
        var png = PngImage.Load(path);
        Assert.Equal((540, 960), (png.Width, png.Height));
        return png;
    }

    private static void AssertColor(PngImage png, int x, int y, Color expected, string what)
    {
        var (r, g, b, _) = png.At(x, y);
        var (er, eg, eb, _) = expected.ToBytes();
        // Each channel may differ by up to 8 of 255, which is far less than the gaps between the
        // demo colours; alpha is not compared.
        Assert.True(Math.Abs(r - er) <= 8 && Math.Abs(g - eg) <= 8 && Math.Abs(b - eb) <= 8, $"{what} at pixel ({x}, {y}): expected {er},{eg},{eb}, got {r},{g},{b}");
    }
}
