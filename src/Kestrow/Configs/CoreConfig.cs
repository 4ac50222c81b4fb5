// Interim: the full version comes with the application flow work.
using Engine;

namespace Kestrow.Configs;

/// <summary>Gameplay settings.</summary>
public sealed class CoreConfig : ConfigAsset
{
    /// <summary>Tap to grab and tap to throw instead of hold-to-grab.</summary>
    public bool TapAim { get; set; }

    /// <summary>Key of the player character's template.</summary>
    public AssetRef<ObjectTemplate>? PlayerTemplate { get; set; }

    /// <summary>Seconds the aim must rest on a body before it is grabbed.</summary>
    public float TimeToGrab { get; set; } = 1f;

    /// <summary>Speed of pulling a grabbed body to the gun, metres per second.</summary>
    public float MinGrabMovementVelocity { get; set; } = 10f;

    /// <summary>Upper bound of the pull's duration, seconds.</summary>
    public float MaxGrabMovementDuration { get; set; } = 1f;

    /// <summary>Layers hit by the aim ray.</summary>
    public int AimLM { get; set; }

    /// <summary>Layers whose collisions the damage receivers count.</summary>
    public int RagdollLM { get; set; }

    /// <summary>Layers of spike walls that pin ragdoll parts.</summary>
    public int SpikeWallsLM { get; set; }

    /// <summary>Seconds between a shooting point's completion and the walk to the next one.</summary>
    public float OnPointFinishedDelay { get; set; } = 1f;

    public int FirstInterstitialAfterLevel { get; set; } = 2;
}
