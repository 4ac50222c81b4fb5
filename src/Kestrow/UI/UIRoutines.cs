using System.Collections;

namespace Kestrow.UI;

/// <summary>Step routines of the screens.</summary>
public static class UIRoutines
{
    /// <summary>Waits, one frame at a time, until the real time since start-up has passed its start plus <paramref name="seconds"/>.</summary>
    public static IEnumerator RealtimeDelay(float seconds)
    {
        var end = Time.RealtimeSinceStartup + seconds;
        while (Time.RealtimeSinceStartup <= end) yield return null;
    }
}
