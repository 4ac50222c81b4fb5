namespace Kestrow.Tests.UI;

/// <summary>One headless run per test with a root canvas of the design size (1080 × 1920 on a 1080 × 1920 screen).</summary>
public abstract class ScreensTest : IDisposable
{
    protected ScreensTest(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas = UiObjects.CreateCanvas("TestCanvas");
    }

    protected HeadlessHost Host { get; }

    protected Canvas Canvas { get; }

    protected List<string> Errors => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs the delegate inside one construction scope, which closes when it returns or throws.
    /// </summary>
    protected void Build(Action build)
    {
        using (Host.Runtime.Scenes.BeginConstruction()) build();
    }
}
