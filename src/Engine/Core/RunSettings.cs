using System.Numerics;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>
/// Settings that game code reaches through static members (<see cref="ParticleSystem.Gravity"/>,
/// <see cref="Layers"/> names, <see cref="Engine.Platform.Platform.ApplicationIdentifier"/>, shaders registered
/// by the game) but that belong to one run: a test process holds many runs one after another,
/// and what one run set must not be what the next one starts with.
/// </summary>
internal sealed class RunSettings : IEngineService
{
    public Vector3 ParticleGravity { get; set; } = ParticleSystem.DefaultGravity;

    /// <summary>This run's layer names, starting from the engine's defaults.</summary>
    public string?[] LayerNames { get; } = Layers.CreateDefaultNames();

    /// <summary>An identifier set at run time; null means the one from the run's options.</summary>
    public string? ApplicationIdentifier { get; set; }

    /// <summary>Shaders the game registered in this run (the engine's own are process-wide and immutable).</summary>
    public Dictionary<string, Shader> Shaders { get; } = new(StringComparer.Ordinal);

    /// <summary>The current run's settings, or null outside a run.</summary>
    public static RunSettings? Current => EngineRuntime.CurrentOrNull?.GetService<RunSettings>();

    public void Attach(EngineRuntime runtime)
    {
    }

    public void Dispose()
    {
    }
}
