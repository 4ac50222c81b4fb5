using Engine;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

// Interim: the full version comes with the gameplay work.

/// <summary>The player's aim: where on the screen it points and whether it follows the finger.</summary>
public sealed class MPlayerAim : Manager<MPlayerAim>
{
    /// <summary>True while the aim follows the player's finger (during a round).</summary>
    public readonly ObservableValue<bool> AimEnabled = new(false);

    /// <summary>True while the finger is down and aiming.</summary>
    public readonly ObservableValue<bool> AimIsActive = new(false);

    /// <summary>Where the aim points on the screen, each coordinate 0..1 from the lower-left (the HUD's aim marker follows it).</summary>
    public readonly ObservableValue<System.Numerics.Vector2> CurrentAimCoord = new(new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>The aim point in viewport coordinates (0..1).</summary>
    public readonly ObservableValue<System.Numerics.Vector2> AimPoint = new(new System.Numerics.Vector2(0.5f, 0.5f));

    public void ResetAim()
    {
        AimPoint.Value = new System.Numerics.Vector2(0.5f, 0.5f);
        AimIsActive.Value = false;
    }

    public void EnableAim() => AimEnabled.Value = true;

    public void DisableAim()
    {
        AimEnabled.Value = false;
        AimIsActive.Value = false;
    }
}
