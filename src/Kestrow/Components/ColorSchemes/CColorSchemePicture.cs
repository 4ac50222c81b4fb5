using Kestrow.Configs;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>
/// Marks a UI image or a sprite renderer whose look follows the colour scheme: the value under
/// the current scheme's key in <see cref="ByScheme"/>, put on whichever of the two targets the
/// object has. Without either target on its object it reports that and removes itself.
/// </summary>
public abstract class CColorSchemePicture<TSelf, TValue> : EntityComponent<TSelf>
    where TSelf : CColorSchemePicture<TSelf, TValue>
{
    /// <summary>The value each scheme gives the picture.</summary>
    public Dictionary<ColorSchemes, TValue> ByScheme { get; } = [];

    public Image? TargetImage { get; private set; }

    public bool ImageVariant { get; private set; }

    public SpriteRenderer? TargetSpriteRenderer { get; private set; }

    public bool SpriteRendererVariant { get; private set; }

    /// <summary>The report of a scheme without an entry: {0} the object's name, {1} the scheme.</summary>
    public abstract string MissingEntryFormat { get; }

    /// <summary>Puts <paramref name="value"/> on the picture's image and sprite renderer.</summary>
    public void Show(TValue value)
    {
        if (ImageVariant) ShowOn(TargetImage!, value);
        if (SpriteRendererVariant) ShowOn(TargetSpriteRenderer!, value);
    }

    protected abstract void ShowOn(Image image, TValue value);

    protected abstract void ShowOn(SpriteRenderer renderer, TValue value);

    protected sealed override void OnComponentCreation()
    {
        TargetImage = GetScript<Image>();
        TargetSpriteRenderer = GetScript<SpriteRenderer>();
        ImageVariant = TargetImage != null;
        SpriteRendererVariant = TargetSpriteRenderer != null;
        if (ImageVariant || SpriteRendererVariant) return;
        Engine.Logging.Log.Error("[" + typeof(TSelf).Name + "]: " + Name + " contains neither a UI image nor a sprite renderer component.", this);
        Destroy(this);
    }
}
