namespace Kestrow.Configs;

/// <summary>A clip and the volume it plays at.</summary>
public readonly record struct AudioClipParameters(AudioClip? Clip, float Volume);

/// <summary>Sounds by type.</summary>
public sealed class SoundsDictionary : Dictionary<SoundTypes, AudioClipParameters>;

/// <summary>Music by type.</summary>
public sealed class MusicDictionary : Dictionary<MusicTypes, AudioClipParameters>;

/// <summary>
/// The clips and volumes of every sound and music type ("sounds.json"). The file lists entries
/// (type, clip key, volume); loading turns them into <see cref="Sounds"/> and <see cref="Music"/>
/// and reports a type listed twice or a volume outside 0..1 by its JSON path.
/// </summary>
public sealed class SoundsConfig : ConfigAsset
{
    public const string DefaultPath = "assets/configs/sounds.json";

    public List<Entry<SoundTypes>> SoundEntries { get; set; } = [];

    public List<Entry<MusicTypes>> MusicEntries { get; set; } = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public SoundsDictionary Sounds { get; } = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public MusicDictionary Music { get; } = [];

    /// <summary>One authored pair of the map; a missing clip is allowed (and reported when played).</summary>
    public sealed class Entry<TType>
        where TType : struct, Enum
    {
        public TType Type { get; set; }

        public AssetRef<AudioClip>? Clip { get; set; }

        public float Volume { get; set; } = 1f;
    }

    /// <summary>Rebuilds the two maps from the entries (after loading, or after editing the entries in code).</summary>
    public void Rebuild() => Validate(new ConfigValidation());

    protected override void Validate(ConfigValidation validation)
    {
        Fill(SoundEntries, Sounds, "SoundEntries", validation);
        Fill(MusicEntries, Music, "MusicEntries", validation);
    }

    private static void Fill<TType>(List<Entry<TType>> entries, Dictionary<TType, AudioClipParameters> map, string field, ConfigValidation validation)
        where TType : struct, Enum
    {
        map.Clear();
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Volume is < 0f or > 1f || float.IsNaN(e.Volume))
                validation.Error($"$.{field}[{i}].Volume", $"a volume is between 0 and 1, not {e.Volume}");
            if (!map.TryAdd(e.Type, new AudioClipParameters(e.Clip?.Value, Math.Clamp(e.Volume, 0f, 1f))))
                validation.Error($"$.{field}[{i}].Type", $"{e.Type} is listed twice");
        }
    }
}
