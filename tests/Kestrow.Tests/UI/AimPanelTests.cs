/*
 * Checks that the aim panel picks up an aim manager created after the panel is already on screen.
 * The panel is shown and runs for 30 frames with no manager present, then the manager is added and
 * given a coordinate.
 */
using System.Numerics;
using Engine;
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.UI;

public sealed class AimPanelTests : ScreensTest
{
    [Fact]
    public void An_aim_manager_that_arrives_after_the_panel_is_shown_is_followed_from_its_arrival()
    {
        UIManager manager = null!;
        Build(() =>
        {
            manager = UiObjects.CreateCanvas("MainCanvas").SceneObject.AddScript<UIManager>();
            var config = new UIConfig();
            config.UIEntities.Add(new UIEntityData { Template = UIPAim.Template, LoadAtStartUp = true });
            manager.UIConfig = config;
            manager.StartFaded = false;
        });
        Host.RunFrames(3);
        var panel = manager.ResolveUIEntity<UIPAim>()!;
        Host.RunUntil(manager.ShowPanel(panel, false), 2f);
        Assert.True(panel.IsDrawn);
        Host.RunFrames(30);

        MPlayerAim aim = null!;
        Build(() => aim = new SceneObject("Aim").AddScript<MPlayerAim>());
        Host.RunFrames(3);
        aim.CurrentAimCoord.Value = new Vector2(0.5f, 0.5f);

        // The coordinate is a fraction of the canvas: 0.5 on each axis becomes 540 by 960, the
        // middle of 1080 by 1920. No frame runs after the value is set, so the panel must follow
        // the change directly.
        Assert.Equal(new Vector2(540, 960), panel.AimRT!.AnchoredPosition);
        Assert.DoesNotContain(Host.LogCapture.Entries, e => e.Level >= LogLevel.Error);
    }
}
