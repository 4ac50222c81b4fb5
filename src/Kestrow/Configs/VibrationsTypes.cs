// Interim: the full version comes with the services work.
namespace Kestrow.Configs;

/// <summary>Kinds of haptic feedback.</summary>
public enum VibrationsTypes
{
    UIButtonClick = 0,
    RoundWin = 1,
    RoundLose = 2,
    Grab = 3,
    Throw = 4,
    BarrelExplosion = 5,
}
