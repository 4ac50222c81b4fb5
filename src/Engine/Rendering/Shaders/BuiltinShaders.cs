namespace Engine.Rendering;

/// <summary>Registers the engine's own shaders the first time any shader is looked up.</summary>
internal static class BuiltinShaders
{
    public const string Lit = "Engine/Lit";
    public const string Unlit = "Engine/Unlit";

    /// <summary>
    /// <see cref="Lit"/> and <see cref="Unlit"/> tagged "RenderType=Glow": they draw exactly the
    /// same, and a glow pass that renders the scene through a replacement shader by that tag
    /// finds the objects that should glow.
    /// </summary>
    public const string LitGlow = "Engine/LitGlow";

    /// <summary>
    /// <see cref="Lit"/> blended by its colour's alpha: a solid object faded so what stands
    /// behind it shows through (give its material a transparent render queue, so it draws after
    /// the opaque scene). It still writes depth, so its own parts hide each other as before.
    /// </summary>
    public const string LitFade = "Engine/LitFade";
    public const string UnlitGlow = "Engine/UnlitGlow";
    public const string Sky = "Engine/Sky";
    public const string Particle = "Engine/Particle";
    public const string ParticleAdditive = "Engine/ParticleAdditive";
    public const string Sprite = "Engine/Sprite";
    public const string ShadowCaster = "Hidden/Engine/ShadowCaster";
    public const string Copy = "Hidden/Engine/Copy";
    public const string Fxaa = "Hidden/Engine/Fxaa";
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
                EngineShaderSources.SceneDepth, EngineShaderSources.Fxaa, BlurShader.Source])
                Shader.RegisterEngineShader(source);
            Shader.RegisterEngineShader(GlowVariant(LitShaderSource.Source, Lit, LitGlow));
            Shader.RegisterEngineShader(FadeVariant(LitShaderSource.Source, Lit, LitFade));
            Shader.RegisterEngineShader(GlowVariant(EngineShaderSources.Unlit, Unlit, UnlitGlow));
        }
    }

    /// <summary>The same source under another name, its pass blended by alpha.</summary>
    private static string FadeVariant(string source, string name, string fadeName)
    {
        var renamed = source.Replace("#shader " + name + "\n", "#shader " + fadeName + "\n", StringComparison.Ordinal)
            .Replace("#pass\n", "#pass blend=alpha\n", StringComparison.Ordinal);
        if (renamed == source || !renamed.Contains("#pass blend=alpha", StringComparison.Ordinal))
            throw new InvalidOperationException($"The fading variant of {name} could not be made from its source.");
        return renamed;
    }

    /// <summary>The same source under another name with the "Glow" render type.</summary>
    private static string GlowVariant(string source, string name, string glowName)
    {
        var renamed = source.Replace("#shader " + name + "\n", "#shader " + glowName + "\n", StringComparison.Ordinal)
            .Replace("#tags RenderType=Opaque", "#tags RenderType=Glow", StringComparison.Ordinal);
        if (renamed == source || !renamed.Contains("RenderType=Glow", StringComparison.Ordinal))
            throw new InvalidOperationException($"The glow variant of {name} could not be made from its source.");
        return renamed;
    }
}
