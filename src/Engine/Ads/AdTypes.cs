namespace Engine.Ads;

/// <summary>Where a banner sits, numbered as the mediation SDK numbers its positions.</summary>
public enum BannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Error codes of the advert network; they are logged by name.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkTimeout = -1001,
    NotInitialized = -5601,
    InvalidAdUnit = -5602,
    AdNotReady = -5603,
    AlreadyShowing = -5604,
    DisplayFailed = -4205,
}

/// <summary>What the network says about an advert: its unit, format, the network that filled it, the placement and revenue.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string? Placement, double Revenue);

/// <summary>Why a load or display failed.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code} ({(int)Code}): {Message}";
}

/// <summary>The reward a rewarded advert grants.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Load state of one advert unit.</summary>
public enum AdUnitState
{
    NotLoaded,
    Loading,
    Ready,
    Showing,
}
