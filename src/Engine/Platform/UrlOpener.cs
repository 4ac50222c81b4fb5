using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// Opens web pages in the user's browser through the desktop's opener (xdg-open on Linux).
/// Only absolute <c>https</c> URLs are opened, and the URL reaches the opener as one argument
/// of a process started directly, never through a shell, so nothing in it can be run as a
/// command. Desktop has no store application: a store page opens in the browser. Whether the
/// browser actually showed the page cannot be known; <see cref="Open"/> reports only whether
/// the opener was started.
/// </summary>
public sealed class UrlOpener : IEngineService
{
    private LogHub _log = new();

    /// <summary>The program that opens URLs.</summary>
    public string OpenerProgram { get; set; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts the opener process; tests replace it to see what would be run.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = LaunchProcess;

    public void Attach(EngineRuntime runtime) => _log = runtime.LogHub;

    public void Dispose()
    {
    }

    /// <summary>True when <paramref name="url"/> is an absolute https URL that may be opened.</summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the URL is empty";
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the URL contains spaces or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute URL";
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only https URLs are opened, not '{uri.Scheme}'";
            return false;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the URL has no host";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>Asks the desktop to open <paramref name="url"/>; false (and a warning) if refused or the opener could not start.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url, out var reason))
        {
            _log.Warning($"Not opening '{url}': {reason}.");
            return false;
        }

        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        try
        {
            if (Launcher(info)) return true;
            _log.Warning($"The opener '{OpenerProgram}' did not start for '{url}'.");
            return false;
        }
        catch (Win32Exception e)
        {
            _log.Warning($"Cannot open '{url}': the opener '{OpenerProgram}' could not be started ({e.Message}).");
            return false;
        }
        catch (InvalidOperationException e)
        {
            _log.Warning($"Cannot open '{url}': {e.Message}.");
            return false;
        }
    }

    private static bool LaunchProcess(ProcessStartInfo info)
    {
        // Not waited for: the opener hands the URL to the browser and exits; the runtime reaps it.
        using var process = Process.Start(info);
        return process != null;
    }
}
