using Kestrow.Configs;

namespace Kestrow.Components;

/// <summary>A picture whose colour follows the colour scheme.</summary>
public sealed class CColorSchemePictureColor : CColorSchemePicture<CColorSchemePictureColor, Color>
{
    /// <summary>The colour each scheme gives the picture.</summary>
    public Dictionary<ColorSchemes, Color> SchemesColors => ByScheme;

    public override string MissingEntryFormat => "{0} doesn't have color entry for '{1}' color scheme.";

    protected override void ShowOn(Image image, Color value) => image.Color = value;

    protected override void ShowOn(SpriteRenderer renderer, Color value) => renderer.Color = value;
}
