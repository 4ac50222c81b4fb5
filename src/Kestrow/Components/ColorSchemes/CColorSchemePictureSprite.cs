using Kestrow.Configs;

namespace Kestrow.Components;

/// <summary>A picture whose sprite follows the colour scheme.</summary>
public sealed class CColorSchemePictureSprite : CColorSchemePicture<CColorSchemePictureSprite, Sprite>
{
    /// <summary>The sprite each scheme gives the picture.</summary>
    public Dictionary<ColorSchemes, Sprite> SchemesSprites => ByScheme;

    // Starts with a space, as this report has always read.
    public override string MissingEntryFormat => " {0} doesn't have sprite entry for '{1}' color scheme.";

    protected override void ShowOn(Image image, Sprite value) => image.Sprite = value;

    protected override void ShowOn(SpriteRenderer renderer, Sprite value) => renderer.Sprite = value;
}
