using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Gives every marked picture what its current scheme selects, again each time the scheme
/// changes. Before the first scheme is chosen a picture keeps its authored look; a scheme the
/// picture has no entry for is reported and leaves the picture as it was.
/// </summary>
public abstract class CSColorSchemePicture<TComponent, TValue> : OnComponentSystem<TComponent>
    where TComponent : CColorSchemePicture<TComponent, TValue>
{
    private MColorSchemes? _mColorSchemes;

    protected override async Task OnSystemEnable() => _mColorSchemes = await Managers.ResolveAsync<MColorSchemes>();

    protected override void OnComponentRegistered(TComponent component)
    {
        _mColorSchemes?.CurrentColorScheme.Subscribe(scheme => Apply(component, scheme))
            .AddTo(component.LifetimeDisposables);
    }

    private void Apply(TComponent component, ColorScheme? scheme)
    {
        if (scheme == null) return;
        if (!component.ByScheme.TryGetValue(scheme.AssociatedSchemeInEnum, out var value))
        {
            ELogError(string.Format(component.MissingEntryFormat, component.Name, scheme.AssociatedSchemeInEnum), component.SceneObject);
            return;
        }

        component.Show(value);
    }
}
