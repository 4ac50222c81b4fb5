using Kestrow.AppManagers.Sound;

namespace Kestrow.AppCore;

/// <summary>
/// Start-up work the main menu does not need, done once the menu has shown, one piece a frame
/// so that no frame of the menu waits long for it: the sounds nothing has played yet (a clip
/// played before its turn is made when it is played, as before).
/// </summary>
internal static class AfterMenuWork
{
    public static async Task Run()
    {
        await Frames.NextFrame();
        while (GameSoundClips.RenderNext()) await Frames.NextFrame();
    }
}
