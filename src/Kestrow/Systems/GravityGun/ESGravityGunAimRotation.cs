using Kestrow.AppManagers;
using Kestrow.Components;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>Points each gravity gun along the aim ray, as the ray changes (within the input event that moved it).</summary>
[OnEntitiesWithComponents(typeof(CGravityGun))]
public sealed class ESGravityGunAimRotation : OnEntitySystem
{
    private MPlayerAim? _mPlayerAim;

    protected override async Task OnSystemEnable() => _mPlayerAim = await Managers.ResolveAsync<MPlayerAim>();

    protected override void OnEntityRegistered(Entity entity)
    {
        var gun = entity.EComponent<CGravityGun>()!;
        if (_mPlayerAim == null) return;
        AddToEntityDisposable(entity, _mPlayerAim.CurrentAimRay.Subscribe(gun, static (ray, gun) =>
        {
            if (gun.AimRotatingPart != null) gun.AimRotatingPart.Rotation = Rotations.LookRotation(ray.Direction, System.Numerics.Vector3.UnitY);
        }));
    }
}
