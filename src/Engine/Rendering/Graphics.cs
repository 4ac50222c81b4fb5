using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Global shader values, blits and render-target clears of the current run. Blits and clears
/// do nothing without a window (headless runs have no GPU).
/// </summary>
public static class Graphics
{
    private static RenderService S => EngineRuntime.Current.GetService<RenderService>();

    public static void SetGlobalTexture(string name, Texture? texture) => SetGlobalTexture(Shader.PropertyToId(name), texture);
    public static void SetGlobalTexture(int id, Texture? texture) => S.Globals.Set(id, new MaterialValue(ShaderPropertyType.Texture, Vector4.Zero, texture));
    public static Texture? GetGlobalTexture(string name) => S.Globals.GetTexture(Shader.PropertyToId(name));

    public static void SetGlobalFloat(string name, float value) => S.Globals.Set(Shader.PropertyToId(name), new MaterialValue(ShaderPropertyType.Float, new Vector4(value, 0, 0, 0), null));
    public static void SetGlobalVector(string name, Vector4 value) => S.Globals.Set(Shader.PropertyToId(name), new MaterialValue(ShaderPropertyType.Vector, value, null));
    public static void SetGlobalColor(string name, Color c) => SetGlobalVector(name, new Vector4(c.R, c.G, c.B, c.A));
    public static Vector4 GetGlobalVector(string name) => S.Globals.GetVector(Shader.PropertyToId(name));

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the window
    /// when null) through <paramref name="pass"/> of <paramref name="material"/> (a plain copy when
    /// null). The material receives the source as "_MainTex" and its size as "_MainTex_TexelSize"
    /// (1/width, 1/height, width, height).
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0) =>
        S.Pipeline?.Blit(source, destination, material, pass);

    /// <summary>
    /// Like <see cref="Blit(Texture, RenderTexture?, Material?, int)"/>, but draws only over
    /// <paramref name="pixels"/> of the destination (pixels from its bottom-left), so an overlay
    /// that touches a small part of the screen pays for that part only. The material's texture
    /// coordinates run 0..1 over the region; a shader that needs screen positions uses gl_FragCoord.
    /// </summary>
    public static void BlitRegion(Texture source, RenderTexture? destination, Material material, int pass, Rect pixels) =>
        S.Pipeline?.BlitRegion(source, destination, material, pass, pixels);

    /// <summary>Clears a render texture's colour (and depth when it has one).</summary>
    public static void Clear(RenderTexture target, Color color) => S.Pipeline?.Clear(target, color);

    /// <summary>The last rendered frame's statistics.</summary>
    public static RenderStats Stats => S.Stats;
}
