using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.WindowTests.Game;

/// <summary>
/// After a win the player dances behind the round-end screen: at portrait and landscape window
/// sizes the screen's level, title, reward and buttons stay off the dancer for the whole dance,
/// "No thanks" included once it shows. The dancer's extent is every one of its meshes' bounds
/// projected through the camera, a little larger than what is drawn.
/// </summary>
public sealed class RoundEndDanceWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("dance-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_round_end_screen_leaves_the_dancing_player_in_view(int width, int height)
    {
        using var host = WindowTestHost.Open(_dir, new WindowOptions { Width = width, Height = height, Hidden = false, Resizable = false, Msaa = false, TargetFps = 0, FixedFrameTime = 1f / 60f });
        LoaderScene.Start(host.Runtime);
        RunUntil(host, () => Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 10f);
        var ui = Managers.Resolve<UIManager>()!;
        var launch = Managers.Resolve<MGame>()!.LaunchRound();
        RunUntil(host, () => launch.IsCompleted && ui.CurrentWindow.CurrentValue is UIWGameplay, 5f);
        host.RunFrames(30);

        Events.WinConditionReached.Fire();
        RunUntil(host, () => ui.CurrentWindow.CurrentValue is UIWRoundEnd { IsDrawn: true }, 8f);
        var window = (UIWRoundEnd)ui.CurrentWindow.CurrentValue!;
        var player = Scenes.FindObjectOfType<CPlayer>()!.SceneObject;
        var pieces = new (string Name, Func<RectTransform?> Rect)[]
        {
            ("level", () => Rect(window.LevelText1)),
            ("title", () => window.WinTitle),
            ("reward", () => Rect(window.RewardText)?.ParentRect),
            ("x3 offer", () => Rect(window.GetX3Button)),
            ("continue", () => Rect(window.ContinueButton)),
            ("no thanks", () => Rect(window.NoThanksButton)),
        };

        // From the title's landing to well after "No thanks" has shown, through the dance.
        var looked = 0;
        string? covered = null;
        for (var frame = 0; frame < 60 * 4 && covered == null; frame++)
        {
            host.RunFrame();
            if (frame < 30 || frame % 5 != 0) continue;
            var dancer = ScreenBounds(player, Camera.Main!);
            Assert.True(dancer.Width > 10f && dancer.Height > 10f, $"the dancer is on screen: {dancer}");
            foreach (var (name, rect) in pieces)
            {
                var r = rect();
                if (r == null || !r.SceneObject.ActiveInHierarchy) continue;
                var box = r.GetScreenRect();
                looked++;
                if (box.Overlaps(dancer)) covered ??= $"at {width} x {height} the {name} ({box}) covers the dancer ({dancer}) {frame} frames into the screen";
            }
        }

        // The last frame looked at stays beside the window tests' other pictures.
        host.RequestScreenshot(Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"dance-{width}x{height}.png"));
        host.RunFrame();
        Assert.True(covered == null, covered);
        Assert.True(looked > 150, $"pieces looked at: {looked}");
        Assert.True(window.NoThanksButton!.SceneObject.ActiveInHierarchy || window.ContinueButton!.SceneObject.ActiveInHierarchy, "a way out shows");
    }

    private static RectTransform? Rect(SceneScript? script) => script == null ? null : UiObjects.RequireRect(script.SceneObject);

    /// <summary>The screen rectangle (pixels from the bottom-left) around every drawn mesh of <paramref name="body"/>.</summary>
    private static Rect ScreenBounds(SceneObject body, Camera camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in body.GetScriptsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || renderer.Mesh == null) continue;
            var bounds = renderer.Mesh.Bounds;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var screen = camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                var p = new Vector2(screen.X, screen.Y);
                (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
            }
        }

        return min.X > max.X ? default : Engine.Core.Rect.FromMinMax(min, max);
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < seconds * 60f, "timed out");
            host.RunFrame();
        }
    }
}
