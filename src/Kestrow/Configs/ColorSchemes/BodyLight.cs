using System.Numerics;

namespace Kestrow.Configs;

/// <summary>
/// The light that sets the gameplay bodies (characters, barrels, crates) off the ground: global
/// values of the lit shader, read by every material marked as a body, so a scheme changes them
/// all at once. A rim on the faces turned from the view, little on those turned up (signed: dark
/// on bright floors, scaling the colour down; bright on dark ones, added) and a fill, a share of
/// each body's own colour added as light (negative: taken away).
/// </summary>
public static class BodyLight
{
    public const string RimProperty = "_BodyRimColor";
    public const string FillProperty = "_BodyFill";

    /// <summary>The rim as the shader takes it: the colour times a signed strength.</summary>
    public static Vector4 Rim => Graphics.GetGlobalVector(RimProperty);

    public static float Fill => Graphics.GetGlobalVector(FillProperty).X;

    public static void Set(Vector4 rim, float fill)
    {
        Graphics.SetGlobalVector(RimProperty, rim);
        Graphics.SetGlobalFloat(FillProperty, fill);
    }

    /// <summary>Sets the body light of <paramref name="scheme"/>.</summary>
    public static void Apply(ColorScheme scheme)
    {
        ArgumentNullException.ThrowIfNull(scheme);
        var c = scheme.BodyRimColor;
        Set(new Vector4(c.R, c.G, c.B, 1f) * scheme.BodyRimStrength, scheme.BodyFill);
    }
}
