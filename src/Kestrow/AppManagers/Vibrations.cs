/*
 * Forwards each vibration request to the manager resolved at that moment, so no reference is kept
 * between calls.
 */
using Kestrow.Configs;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>The entry point gameplay uses to ask for a vibration.</summary>
public static class Vibrations
{
    public static void PlayVibration(VibrationsTypes vibrationType)
    {
        var manager = Managers.Resolve<MVibrations>();
        if (manager == null)
        {
            Engine.Logging.Log.Error("[MVibration]: Action failed. Vibration Manager is not initialized yet.");
            // The request is dropped, not queued: a manager registered later won't replay it.
            return;
        }

        manager.PlayVibration(vibrationType);
    }
}
