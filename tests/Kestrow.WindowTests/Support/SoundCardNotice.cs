namespace Kestrow.WindowTests.Support;

/// <summary>
/// The warnings a window run logs on a machine with no sound card (CI's virtual display): raylib's
/// own audio lines, the engine's "no audio device" line, and its line for a device that takes
/// sound faster than any card plays it. Tests that expect a clean log leave exactly these out.
/// </summary>
public static class SoundCardNotice
{
    public static bool Is(string message) =>
        message.StartsWith("raylib: AUDIO:", StringComparison.Ordinal)
        || message.StartsWith("Audio: no audio device", StringComparison.Ordinal)
        || (message.StartsWith("Audio:", StringComparison.Ordinal) && message.Contains("no sound card behind it", StringComparison.Ordinal));
}
