/*
 * Gives screen tests a running game to work on. The constructor starts the loader scene and
 * returns only when the main menu is up, so a derived test can use the managers and tap elements
 * from its first line. Dispose shuts the host down after each test.
 */
using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.UI;

/// <summary>The whole game started headless (loader, main scene, every manager), up to the main menu.</summary>
public abstract class GameScreensTest : IDisposable
{
    protected GameScreensTest(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Sim = Host.Input();
        LoaderScene.Start(Host.Runtime);
        // Waits up to 20 s for the menu to be drawn and the fade to be almost gone. Manager is
        // null until the loader has registered it, hence the null check.
        Assert.True(Host.RunUntil(() => Manager?.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && Manager.FadeAlpha < 0.01f, 20f), "the main menu did not show");
        Host.RunFrames(5);
    }

    protected HeadlessHost Host { get; }

    protected InputSimulator Sim { get; }

    protected UIManager? Manager => Managers.Resolve<UIManager>();

    protected MData Data => Managers.Resolve<MData>()!;

    protected MGame Game => Managers.Resolve<MGame>()!;

    /// <summary>
    /// Each read builds a new list from the log so far, so read it after the actions under test.
    /// </summary>
    protected List<string> Errors => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    protected T Screen<T>() where T : Tollmark.Core.UI.UIEntity => Manager!.ResolveUIEntity<T>()!;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Screen pixels at the centre of a UI element.</summary>
    protected static Vector2 Centre(SceneScript element) => UiObjects.RequireRect(element.SceneObject).GetScreenRect().Center;

    protected void Tap(SceneScript element)
    {
        Sim.Tap(Centre(element));
        Host.RunFrames(4);
    }

    /// <summary>
    /// Rounds up so that at least the given time passes: 0.05 s at 0.02 s a frame is 2.5, so 3
    /// frames run.
    /// </summary>
    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>
    /// The caller disposes the subscription to stop counting. A ReactiveProperty also sends its
    /// current value on subscribing, which counts as one.
    /// </summary>
    protected static IDisposable Count<T>(Observable<T> source, Action onEach) => source.Subscribe(_ => onEach());
}
