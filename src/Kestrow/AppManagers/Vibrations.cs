// Interim: the full version comes with the services work.
using Engine;
using Kestrow.Configs;

namespace Kestrow.AppManagers;

/// <summary>Entry point for gameplay code to request haptic feedback.</summary>
public static class Vibrations
{
    /// <summary>
    /// Plays the vibration of that kind. Until the vibration settings land this plays a fixed
    /// light pattern through the engine's haptics for every kind and ignores the player's switch.
    /// </summary>
    public static void PlayVibration(VibrationsTypes vibrationType) =>
        Haptics.Current.PlayPattern(vibrationType == VibrationsTypes.Grab ? HapticPattern.LightImpact : HapticPattern.MediumImpact);
}
