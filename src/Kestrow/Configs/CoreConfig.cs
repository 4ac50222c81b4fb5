namespace Kestrow.Configs;

/// <summary>Gameplay values.</summary>
public sealed class CoreConfig : ConfigAsset
{
    /// <summary>Tap to grab and tap to throw, instead of hold-to-grab.</summary>
    public bool TapAim { get; set; }

    /// <summary>The player character's template (its root carries <c>CPlayer</c>), by registry key; none means levels load without a player.</summary>
    public AssetRef<ObjectTemplate>? PlayerTemplate { get; set; }

    /// <summary>Seconds the aim must rest on a grabbable body before it is grabbed.</summary>
    public float TimeToGrab { get; set; } = 1f;

    /// <summary>Units per second of pulling a grabbed body to the gun.</summary>
    public float MinGrabMovementVelocity { get; set; } = 10f;

    /// <summary>Upper bound in seconds on the pull.</summary>
    public float MaxGrabMovementDuration { get; set; } = 1f;

    /// <summary>Layers hit by the aim ray.</summary>
    public LayerMask AimLM { get; set; }

    /// <summary>Layers whose collisions the damage receivers take into account.</summary>
    public LayerMask RagdollLM { get; set; }

    /// <summary>Layers of spike walls that pin ragdoll parts.</summary>
    public LayerMask SpikeWallsLM { get; set; }

    /// <summary>Seconds between a shooting point's completion and the walk to the next one.</summary>
    public float OnPointFinishedDelay { get; set; } = 1f;

    /// <summary>
    /// Until the tutorial is completed, the enemies of a round's first point stand still until the
    /// first grab, or at most this many seconds. 0 (the default: scenes built in code, such as the
    /// test arenas and benchmarks, play their fights as authored) lets them run at once.
    /// </summary>
    public float NewcomerEnemiesWaitSeconds { get; set; }

    /// <summary>The round-end interstitial is shown only from this saved level number on.</summary>
    public int FirstInterstitialAfterLevel { get; set; } = 2;

    /// <summary>Host of the app store whose details page the rate-us button opens.</summary>
    public string StoreHost { get; set; } = "play.google.com";

    /// <summary>
    /// Aim assist: when the aim ray misses, a grabbable body drawn close to the aim point still
    /// counts as aimed at, the aim clings to it while the finger moves slowly, and a miss of a
    /// step or two does not restart the grab timer. Off, only the exact ray counts.
    /// </summary>
    public bool AimAssist { get; set; } = true;

    /// <summary>How close to the aim point (or a tap), as a share of the screen's width, a body's outline must come to count as aimed at.</summary>
    public float AimAssistRadius { get; set; } = 0.04f;

    /// <summary>Seconds of missing the body being grabbed that do not restart the grab timer.</summary>
    public float AimAssistGraceTime { get; set; } = 0.12f;

    /// <summary>Share per second of the way to the aimed body's middle that the aim point is drawn while the finger moves slowly (0 turns the pull off).</summary>
    public float AimAssistPullRate { get; set; } = 4f;

    /// <summary>Finger speed, in screen heights per second, below which the aim point is drawn to the aimed body.</summary>
    public float AimAssistSlowFinger { get; set; } = 0.5f;

    protected override void Validate(ConfigValidation validation)
    {
        if (TimeToGrab < 0f) validation.Error("$.TimeToGrab", "must not be negative");
        if (MinGrabMovementVelocity <= 0f) validation.Error("$.MinGrabMovementVelocity", "must be positive");
        if (MaxGrabMovementDuration <= 0f) validation.Error("$.MaxGrabMovementDuration", "must be positive");
        if (OnPointFinishedDelay < 0f) validation.Error("$.OnPointFinishedDelay", "must not be negative");
        if (AimAssistRadius is < 0f or > 0.5f) validation.Error("$.AimAssistRadius", "must be between 0 and 0.5 (a share of the screen's width)");
        if (AimAssistGraceTime < 0f) validation.Error("$.AimAssistGraceTime", "must not be negative");
        if (AimAssistPullRate < 0f) validation.Error("$.AimAssistPullRate", "must not be negative");
        if (AimAssistSlowFinger < 0f) validation.Error("$.AimAssistSlowFinger", "must not be negative");
        if (NewcomerEnemiesWaitSeconds < 0f) validation.Error("$.NewcomerEnemiesWaitSeconds", "must not be negative");
        if (string.IsNullOrWhiteSpace(StoreHost)) validation.Error("$.StoreHost", "must name a host");
        // Only a host name: a scheme, port, path or query would turn the rating page into any address.
        else if (Uri.CheckHostName(StoreHost) != UriHostNameType.Dns) validation.Error("$.StoreHost", $"must be a host name such as play.google.com (got '{StoreHost}')");
    }
}
