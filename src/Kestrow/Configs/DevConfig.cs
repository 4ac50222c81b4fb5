namespace Kestrow.Configs;

/// <summary>Development switches.</summary>
public sealed class DevConfig : ConfigAsset
{
    /// <summary>Initialise the in-game debug panel; keeps logging and multi-touch on in release builds.</summary>
    public bool EnableDevPanel { get; set; }

    /// <summary>Show no adverts at all.</summary>
    public bool DisableAds { get; set; }
}
