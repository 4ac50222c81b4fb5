using Engine;
using Kestrow.Configs;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Sprites by scheme.</summary>
public sealed class SchemesSpritesDictionary : Dictionary<ColorSchemes, Sprite>;

/// <summary>
/// Marks a UI image or a sprite renderer whose sprite follows the colour scheme: the sprite
/// under the current scheme's key in <see cref="SchemesSprites"/>. Without either target on its
/// object it reports that and removes itself.
/// </summary>
public sealed class CColorSchemePictureSprite : EntityComponent<CColorSchemePictureSprite>
{
    public SchemesSpritesDictionary SchemesSprites { get; } = [];

    public Image? TargetImage { get; private set; }

    public bool ImageVariant { get; private set; }

    public SpriteRenderer? TargetSpriteRenderer { get; private set; }

    public bool SpriteRendererVariant { get; private set; }

    protected override void OnComponentCreation()
    {
        TargetImage = GetScript<Image>();
        TargetSpriteRenderer = GetScript<SpriteRenderer>();
        ImageVariant = TargetImage != null;
        SpriteRendererVariant = TargetSpriteRenderer != null;
        if (ImageVariant || SpriteRendererVariant) return;
        Engine.Log.Error("[CColorSchemePictureSprite]: " + Name + " contains neither a UI image nor a sprite renderer component.", this);
        Destroy(this);
    }
}
