namespace Engine;

/// <summary>Registers the engine's own shaders the first time any shader is looked up.</summary>
internal static class BuiltinShaders
{
    public const string Lit = "Engine/Lit";
    public const string Unlit = "Engine/Unlit";
    public const string Sky = "Engine/Sky";
    public const string Particle = "Engine/Particle";
    public const string ParticleAdditive = "Engine/ParticleAdditive";
    public const string Sprite = "Engine/Sprite";
    public const string ShadowCaster = "Hidden/Engine/ShadowCaster";
    public const string Copy = "Hidden/Engine/Copy";
    public const string OutlineMask = "Hidden/Engine/OutlineMask";
    public const string OutlineComposite = "Hidden/Engine/OutlineComposite";
    public const string SceneDepth = "Hidden/Engine/SceneDepth";

    private static readonly Lock Gate = new();
    private static volatile bool _registered;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
            foreach (var source in (ReadOnlySpan<string>)[
                LitShaderSource.Source, EngineShaderSources.Unlit, EngineShaderSources.Sky, EngineShaderSources.Particle,
                EngineShaderSources.ParticleAdditive, EngineShaderSources.Sprite, EngineShaderSources.ShadowCaster,
                EngineShaderSources.Copy, EngineShaderSources.OutlineMask, EngineShaderSources.OutlineComposite,
                EngineShaderSources.SceneDepth])
                Shader.RegisterEngineShader(source);
        }
    }
}
