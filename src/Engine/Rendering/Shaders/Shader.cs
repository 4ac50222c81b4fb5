using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A named GPU program (GLSL 330), made of sub-shaders with tags (such as "RenderType") and
/// passes. The engine's own shaders ship inside the engine, register on first use and are shared
/// by every run of the process (they never change); the game adds its own with
/// <see cref="Load"/> or <see cref="Register"/>, which last for the current run only (outside a
/// run, for code outside any run), so a shader one run registered or replaced is not what the
/// next run finds. Compilation happens on the GPU the first time a
/// pass draws in a window, so a headless run can create materials from any registered shader.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> PropertyNames = new();
    private static readonly Dictionary<string, Shader> EngineShaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Shader> OutsideRuns = new(StringComparer.Ordinal);
    private static readonly Lock RegistryLock = new();
    private static int _nextPropertyId;
    private readonly Dictionary<int, ShaderProperty> _properties = [];

    internal Shader(string name, string origin)
    {
        Name = name;
        Origin = origin;
    }

    public string Name { get; }

    /// <summary>Where the source came from (a file path or "engine"), for error messages.</summary>
    public string Origin { get; }

    public IReadOnlyList<SubShader> SubShaders { get; internal set; } = [];

    /// <summary>The passes of the first sub-shader (what a material draws with).</summary>
    public IReadOnlyList<ShaderPass> Passes => SubShaders[0].Passes;

    public int PassCount => SubShaders[0].Passes.Count;

    /// <summary>The first sub-shader's tag, such as "RenderType"; null when absent.</summary>
    public string? GetTag(string key) => SubShaders[0].GetTag(key);

    /// <summary>Every property any pass declares, with its default.</summary>
    public IEnumerable<ShaderProperty> Properties => _properties.Values;

    public bool HasProperty(int id) => _properties.ContainsKey(id);

    public bool TryGetProperty(int id, out ShaderProperty property) => _properties.TryGetValue(id, out property);

    internal void AddProperty(ShaderProperty p) => _properties.TryAdd(p.Id, p);

    /// <summary>The sub-shader of a replacement shader that matches <paramref name="original"/>'s tag, or null (the object is not drawn).</summary>
    public SubShader? FindReplacement(Shader original, string tag)
    {
        var value = original.GetTag(tag);
        if (value == null) return null;
        // By index: a foreach over the interface would allocate an enumerator for every renderer
        // a replacement camera draws, every frame.
        var subShaders = SubShaders;
        for (var i = 0; i < subShaders.Count; i++)
            if (subShaders[i].GetTag(tag) == value) return subShaders[i];
        return null;
    }

    /// <summary>A stable small integer for a property name (the fast path of every material call).</summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (PropertyIds.TryGetValue(name, out var id)) return id;
        id = PropertyIds.GetOrAdd(name, _ => Interlocked.Increment(ref _nextPropertyId));
        PropertyNames.TryAdd(id, name);
        return id;
    }

    public static string PropertyName(int id) => PropertyNames.TryGetValue(id, out var n) ? n : $"#{id}";

    /// <summary>The registered shader of this name, or null.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        lock (RegistryLock) return Registrations().GetValueOrDefault(name) ?? EngineShaders.GetValueOrDefault(name);
    }

    // The current run's registrations (or those made outside any run); the lock is held.
    private static Dictionary<string, Shader> Registrations() => RunSettings.Current?.Shaders ?? OutsideRuns;

    /// <summary>The registered shader of this name; throws naming the missing shader.</summary>
    public static Shader Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No shader named '{name}' is registered. Register it with Shader.Load(path) first.");

    /// <summary>Parses shader source and registers it under the name it declares (or <paramref name="name"/>), replacing an older one.</summary>
    public static Shader Register(string source, string origin, string? name = null)
    {
        var shader = ShaderSourceParser.Parse(source, origin, name);
        lock (RegistryLock) Registrations()[shader.Name] = shader;
        return shader;
    }

    /// <summary>The engine's own shaders, registered once for the whole process.</summary>
    internal static void RegisterEngineShader(string source)
    {
        var shader = ShaderSourceParser.Parse(source, "engine", null);
        lock (RegistryLock) EngineShaders[shader.Name] = shader;
    }

    /// <summary>Loads a shader file (the engine's shader format, see docs) and registers it.</summary>
    public static Shader Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not read shader file '{path}': {e.Message}", e);
        }

        return Register(text, path);
    }

    public static IReadOnlyList<string> RegisteredNames
    {
        get
        {
            BuiltinShaders.EnsureRegistered();
            lock (RegistryLock) return [.. EngineShaders.Keys.Union(Registrations().Keys)];
        }
    }

    public override string ToString() => Name;
}
