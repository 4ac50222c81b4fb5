namespace Kestrow.Templates;

/// <summary>
/// The build of a character's body, in metres at the rig's reference height of 1.8 m: how wide
/// and deep the trunk is and how thick the limbs, neck and head are. The skeleton (joint places,
/// lengths) is the same for every character; only the flesh around it differs, so the player and
/// the enemies tell apart by silhouette while sharing their clips.
/// </summary>
public sealed record BodyBuild
{
    public required float ChestWidth { get; init; }

    public required float ChestDepth { get; init; }

    public required float WaistWidth { get; init; }

    public required float HipsWidth { get; init; }

    public required float TrunkDepth { get; init; }

    public required float UpperArmRadius { get; init; }

    public required float LowerArmRadius { get; init; }

    public required float HandRadius { get; init; }

    public required float UpperLegRadius { get; init; }

    public required float LowerLegRadius { get; init; }

    public required float NeckRadius { get; init; }

    public required float HeadRadius { get; init; }

    /// <summary>Height of the head's centre above the head joint (the top of the neck).</summary>
    public required float HeadLift { get; init; }

    public required float FootWidth { get; init; }

    /// <summary>Height of the foot block; its sole sits on the ground in the rest pose.</summary>
    public required float FootHeight { get; init; }

    /// <summary>The player's hero: broad shoulders, thick limbs, a head of ordinary size.</summary>
    public static readonly BodyBuild Stocky = new()
    {
        ChestWidth = 0.48f,
        ChestDepth = 0.28f,
        WaistWidth = 0.38f,
        HipsWidth = 0.4f,
        TrunkDepth = 0.25f,
        UpperArmRadius = 0.07f,
        LowerArmRadius = 0.062f,
        HandRadius = 0.062f,
        UpperLegRadius = 0.095f,
        LowerLegRadius = 0.08f,
        NeckRadius = 0.065f,
        HeadRadius = 0.12f,
        HeadLift = 0.1f,
        FootWidth = 0.13f,
        FootHeight = 0.09f,
    };

    /// <summary>
    /// The enemies: narrow in the trunk and thin in the limbs under a big round head, so a crowd
    /// of them reads as heads and faces from the far end of a lane.
    /// </summary>
    public static readonly BodyBuild BigHead = new()
    {
        ChestWidth = 0.38f,
        ChestDepth = 0.21f,
        WaistWidth = 0.3f,
        HipsWidth = 0.34f,
        TrunkDepth = 0.2f,
        UpperArmRadius = 0.052f,
        LowerArmRadius = 0.047f,
        HandRadius = 0.056f,
        UpperLegRadius = 0.074f,
        LowerLegRadius = 0.06f,
        NeckRadius = 0.05f,
        HeadRadius = 0.2f,
        HeadLift = 0.17f,
        FootWidth = 0.1f,
        FootHeight = 0.075f,
    };

    /// <summary>The training dummy: plain proportions that fill its colliders.</summary>
    public static readonly BodyBuild Plain = new()
    {
        ChestWidth = 0.4f,
        ChestDepth = 0.22f,
        WaistWidth = 0.32f,
        HipsWidth = 0.36f,
        TrunkDepth = 0.2f,
        UpperArmRadius = 0.055f,
        LowerArmRadius = 0.05f,
        HandRadius = 0.05f,
        UpperLegRadius = 0.08f,
        LowerLegRadius = 0.065f,
        NeckRadius = 0.05f,
        HeadRadius = 0.13f,
        HeadLift = 0.11f,
        FootWidth = 0.11f,
        FootHeight = 0.08f,
    };
}
