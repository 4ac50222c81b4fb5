using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// What the platform tells the game about itself: the application identifier, whether this is
/// a development build, and a way to open a web page.
/// </summary>
public static class Platform
{
    /// <summary>The identifier outside a run (a run takes <see cref="EngineOptions.ApplicationId"/>).</summary>
    public const string DefaultApplicationIdentifier = "org.example.app";

    /// <summary>
    /// The application's identifier (package name) as the app store knows it: the current run's
    /// <see cref="EngineOptions.ApplicationId"/> unless set during the run (a setting lasts for
    /// that run only); outside a run, the default.
    /// </summary>
    public static string ApplicationIdentifier
    {
        get
        {
            var run = EngineRuntime.CurrentOrNull;
            return run == null ? DefaultApplicationIdentifier : run.GetService<RunSettings>().ApplicationIdentifier ?? run.Options.ApplicationId;
        }
        set => EngineRuntime.Current.GetService<RunSettings>().ApplicationIdentifier = string.IsNullOrWhiteSpace(value)
            ? throw new ArgumentException("An application identifier is not empty.", nameof(value))
            : value;
    }

    /// <summary>True in a development build (dev panel, logging on).</summary>
    public static bool IsDevelopmentBuild => EngineRuntime.Current.Options.IsDevelopmentBuild;

    /// <summary>Opens an https URL in the user's browser; false if refused or the opener failed.</summary>
    public static bool OpenUrl(string url) => EngineRuntime.Current.GetService<UrlOpener>().Open(url);

    /// <summary>
    /// The app store's page of an application: "https://{host}/store/apps/details?id={identifier}".
    /// </summary>
    public static string StoreDetailsUrl(string storeHost, string? applicationIdentifier = null)
    {
        if (string.IsNullOrWhiteSpace(storeHost)) throw new ArgumentException("The store host is not empty.", nameof(storeHost));
        var host = storeHost.Trim().TrimEnd('/');
        if (host.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) host = host[8..];
        var id = applicationIdentifier ?? ApplicationIdentifier;
        return "https://" + host + "/store/apps/details?id=" + Uri.EscapeDataString(id);
    }

    /// <summary>Runs a full, blocking garbage collection (between levels, never mid-round).</summary>
    public static void CollectGarbage()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }
}
