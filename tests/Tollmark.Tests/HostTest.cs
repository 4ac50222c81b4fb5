namespace Tollmark.Tests;

/// <summary>One headless application run per test, with helpers to read its log.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest(EngineOptions? options = null) => Host = new HeadlessHost(options);

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected List<string> Messages(LogLevel level) =>
        Host.LogCapture.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    protected int Count(LogLevel level, string exact) => Messages(level).Count(m => m == exact);

    protected List<string> Errors => Messages(LogLevel.Error);

    /// <summary>A new object named after <typeparamref name="T"/> carrying one <typeparamref name="T"/>.</summary>
    protected static T Single<T>()
        where T : SceneScript, new() =>
        new SceneObject(typeof(T).Name).AddScript<T>();

    /// <summary>A new object carrying one script of each class, in order.</summary>
    protected static SceneObject Object(string name, params Type[] scripts)
    {
        var o = new SceneObject(name);
        foreach (var s in scripts) o.AddScript(s);
        return o;
    }

    /// <summary>Builds objects the way a scene loads them: all held inactive, then activated together.</summary>
    protected void Build(Action build)
    {
        using (Host.Runtime.Scenes.BeginConstruction()) build();
    }
}
