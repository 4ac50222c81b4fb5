using Engine;

namespace Kestrow.Configs;

// Interim: the full version comes with the application flow work.
public sealed class DevConfig : ConfigAsset
{
    public bool EnableDevPanel { get; set; }

    public bool DisableAds { get; set; }
}
