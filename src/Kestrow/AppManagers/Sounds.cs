using Kestrow.Configs;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// The entry point gameplay uses to play a sound by type. Without a registered
/// <see cref="MSound"/> (scenes built for tests and tools carry none) a request does nothing:
/// a missing sound is no fault of the caller, unlike a missing vibration manager in the game.
/// </summary>
public static class Sounds
{
    public static void Play(SoundTypes soundType) => Managers.Resolve<MSound>()?.PlaySound(soundType);

    public static void StartLoop(SoundTypes soundType) => Managers.Resolve<MSound>()?.StartLoop(soundType);

    public static void StopLoop() => Managers.Resolve<MSound>()?.StopLoop();
}
