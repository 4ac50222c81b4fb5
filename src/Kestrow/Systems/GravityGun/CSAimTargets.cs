using Kestrow.AppManagers;
using Kestrow.Components;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Keeps the grabbable bodies in play in a plain list, so the aim assist can look through them
/// each physics step without a scene search and without allocating.
/// </summary>
public sealed class CSAimTargets : OnComponentSystem<CGravitatable>
{
    private readonly List<CGravitatable> _targets = [];

    /// <summary>The bound bodies; a body disabled in this frame stays listed until its entity updates, so readers check it.</summary>
    public IReadOnlyList<CGravitatable> Targets => _targets;

    protected override async Task OnSystemEnable()
    {
        var aim = await Managers.ResolveAsync<MPlayerAim>();
        aim?.UseAimTargets(this);
    }

    protected override void OnComponentRegistered(CGravitatable component) => _targets.Add(component);

    protected override void OnComponentUnregistered(CGravitatable component) => _targets.Remove(component);

    protected override void OnSystemDisable() => _targets.Clear();
}
