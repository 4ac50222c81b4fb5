using Engine;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Gives every marked picture the colour its current scheme selects, again each time the scheme
/// changes. Before the first scheme is chosen a picture keeps its authored look.
/// </summary>
public sealed class CSColorSchemePictureColor : OnComponentSystem<CColorSchemePictureColor>
{
    private MColorSchemes? _mColorSchemes;

    protected override async Task OnSystemEnable() => _mColorSchemes = await Managers.ResolveAsync<MColorSchemes>();

    protected override void OnComponentRegistered(CColorSchemePictureColor component)
    {
        _mColorSchemes?.CurrentColorScheme.Subscribe(scheme => Apply(component, scheme))
            .AddTo(component.LifetimeDisposables);
    }

    private void Apply(CColorSchemePictureColor component, ColorScheme? scheme)
    {
        if (scheme == null) return;
        if (!component.SchemesColors.TryGetValue(scheme.AssociatedSchemeInEnum, out var color))
        {
            ELogError(string.Format("{0} doesn't have color entry for '{1}' color scheme.", component.Name, scheme.AssociatedSchemeInEnum), component.SceneObject);
            return;
        }

        if (component.ImageVariant) component.TargetImage!.Color = color;
        if (component.SpriteRendererVariant) component.TargetSpriteRenderer!.Color = color;
    }
}
