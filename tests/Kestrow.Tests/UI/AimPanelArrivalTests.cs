using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.UI;

/// <summary>
/// The aim panel on a UI of its own, with the aim manager's dependencies (input, camera, configs)
/// but not the aim manager itself, so the panel can be shown before the manager registers.
/// </summary>
public sealed class AimPanelArrivalTests : ScreensTest
{
    private UIManager _manager = null!;

    public AimPanelArrivalTests()
    {
        var config = new UIConfig();
        config.UIEntities.Add(new UIEntityData { Template = UIPAim.Template, LoadAtStartUp = true });
        Build(() =>
        {
            var managers = new SceneObject("Managers");
            managers.AddScript<MConfig>().SetConfigs(new DevConfig(), new CoreConfig(), new CameraConfig { CameraOffset = Vector3.Zero, CameraRotationEulers = Vector3.Zero }, new LevelsConfig());
            managers.AddScript<MCamera>().SetCameras(new SceneObject("Main Camera").AddScript<Camera>(), null, null);
            var canvas = UiObjects.CreateCanvas("MainCanvas");
            canvas.SceneObject.GetScript<CanvasScaler>()!.ReferenceResolution = new Vector2(1080f, 1920f);
            _manager = canvas.SceneObject.AddScript<UIManager>();
            _manager.UIConfig = config;
            _manager.StartFaded = false;
            UIInputSurface.Create();
        });
        Host.RunFrames(3);
    }

    [Fact]
    public void A_marker_shown_before_the_aim_manager_registers_follows_the_aim_once_it_does()
    {
        var panel = Host.RunUntil(UIM.ResolveUIEntityAsync<UIPAim>(5f), 5f)!;
        Host.RunUntil(_manager.ShowPanel(panel, false), 2f);
        Assert.True(panel.IsDrawn);
        Assert.Null(Managers.Resolve<MPlayerAim>());

        MPlayerAim aim = null!;
        Build(() => aim = new SceneObject("MPlayerAim").AddScript<MPlayerAim>());
        Assert.True(Host.RunUntil(() => Managers.Resolve<MPlayerAim>() == aim, 2f), "the aim manager did not register");

        // The panel hears of the arrival through awaited continuations, a frame or so later.
        aim.CurrentAimCoord.Value = new Vector2(0.25f, 0.75f);
        Assert.True(Host.RunUntil(() => panel.AimRT!.AnchoredPosition == new Vector2(270, 1440), 1f), $"the marker stayed at {panel.AimRT!.AnchoredPosition}");
        aim.CurrentAimCoord.Value = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector2(540, 960), panel.AimRT.AnchoredPosition);
        Assert.Empty(Errors);
    }
}
