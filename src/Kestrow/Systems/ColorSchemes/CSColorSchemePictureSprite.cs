/*
 * Subscribes each registered picture to the current colour scheme and, on a change, looks up the
 * scheme's sprite in the component's own table and puts it on the picture's targets.
 */
using Engine;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>Gives every marked picture the sprite its current scheme selects.</summary>
public sealed class CSColorSchemePictureSprite : OnComponentSystem<CColorSchemePictureSprite>
{
    private MColorSchemes? _mColorSchemes;

    protected override async Task OnSystemEnable() => _mColorSchemes = await Managers.ResolveAsync<MColorSchemes>();

    protected override void OnComponentRegistered(CColorSchemePictureSprite component)
    {
        // Without a resolved manager nothing is subscribed and the picture keeps its sprite, so
        // OnSystemEnable has to finish first.
        _mColorSchemes?.CurrentColorScheme.Subscribe(scheme => Apply(component, scheme))
            .AddTo(component.LifetimeDisposables);
    }

    private void Apply(CColorSchemePictureSprite component, ColorScheme? scheme)
    {
        if (scheme == null) return;
        if (!component.SchemesSprites.TryGetValue(scheme.AssociatedSchemeInEnum, out var sprite))
        {
            ELogError(string.Format(" {0} doesn't have sprite entry for '{1}' color scheme.", component.Name, scheme.AssociatedSchemeInEnum), component.SceneObject);
            return;
        }

        // The flags are tested separately, so both targets can be set; a raised flag needs its
        // target assigned.
        if (component.ImageVariant) component.TargetImage!.Sprite = sprite;
        if (component.SpriteRendererVariant) component.TargetSpriteRenderer!.Sprite = sprite;
    }
}
