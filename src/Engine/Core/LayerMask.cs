namespace Engine.Core;

/// <summary>A set of the 32 layers, as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var v = 0;
        foreach (var l in layers)
        {
            Layers.Validate(l);
            v |= 1 << l;
        }

        return new LayerMask(v);
    }

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int v) => new(v);
}

/// <summary>Layer numbers 0..31 with optional names, shared by physics, cameras and queries.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Count = 32;

    // Outside a run the names are the defaults, read-only; each run names its own copy.
    private static readonly string?[] DefaultNames = CreateDefaultNames();

    private static string?[] Names => RunSettings.Current?.LayerNames ?? DefaultNames;

    internal static string?[] CreateDefaultNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>Names a layer for the current run; the game does this once at start-up for the layers it authors.</summary>
    public static void SetName(int layer, string name)
    {
        Validate(layer);
        EngineRuntime.Current.GetService<RunSettings>().LayerNames[layer] = name;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : null;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        var v = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }

        return new LayerMask(v);
    }

    internal static void Validate(int layer)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }
}
