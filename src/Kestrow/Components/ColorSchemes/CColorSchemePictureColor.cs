using Engine;
using Kestrow.Configs;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Colours by scheme.</summary>
public sealed class SchemesColorsDictionary : Dictionary<ColorSchemes, Color>;

/// <summary>
/// Marks a UI image or a sprite renderer whose colour follows the colour scheme: the colour
/// under the current scheme's key in <see cref="SchemesColors"/>. Without either target on its
/// object it reports that and removes itself.
/// </summary>
public sealed class CColorSchemePictureColor : EntityComponent<CColorSchemePictureColor>
{
    public SchemesColorsDictionary SchemesColors { get; } = [];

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
        Engine.Log.Error("[CColorSchemePictureColor]: " + Name + " contains neither a UI image nor a sprite renderer component.", this);
        Destroy(this);
    }
}
