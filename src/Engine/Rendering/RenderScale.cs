namespace Engine.Rendering;

/// <summary>The arithmetic of the 3D pass's render scale (see <see cref="RenderSettingsState.RenderScale"/>).</summary>
public static class RenderScale
{
    /// <summary>Below a quarter the picture is mush; a smaller setting is taken as this.</summary>
    public const float Minimum = 0.25f;

    /// <summary>The setting as used: within <see cref="Minimum"/>..1, and 1 for anything not a number.</summary>
    public static float Clamp(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, Minimum, 1f);

    /// <summary>A side of the window at <paramref name="scale"/>, rounded, never below one pixel.</summary>
    public static int Scaled(int side, float scale) => Math.Max(1, (int)MathF.Round(side * Clamp(scale)));
}
