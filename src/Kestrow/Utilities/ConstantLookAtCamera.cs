using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Kestrow.Utilities;

/// <summary>Keeps an object (a face sprite, a label) facing the same way as the main camera, after everything has moved.</summary>
public sealed class ConstantLookAtCamera : MBWithLog
{
    /// <summary>Its per-frame subscription.</summary>
    public readonly DisposableBag LifetimeDisposables = new();

    protected override void OnEnabled() => Bind().Forget(this);

    protected override void OnDisabled() => LifetimeDisposables.Clear();

    private async Task Bind()
    {
        var camera = await Managers.ResolveAsync<MCamera>();
        if (camera == null || !Enabled || !SceneObject.ActiveSelf) return;
        LifetimeDisposables.Add(GameLoop.EveryLateFrame().Subscribe((Self: this, Camera: camera), static (_, p) => p.Self.Face(p.Camera)));
    }

    private void Face(MCamera camera)
    {
        var main = camera.MainCamera;
        if (main != null) Transform.Rotation = Rotations.LookRotation(main.Transform.Forward);
    }
}
