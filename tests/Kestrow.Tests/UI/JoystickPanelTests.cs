/*
 * Drives the joystick panel with simulated touches in three set-ups: appearing at the first touch,
 * fixed at a preset anchor, and following a moving anchor. ShowJoystick fetches the panel, sets
 * its variant and only then shows it. The touches reach MInput, and the tests compare the
 * joystick's position with the start point that module publishes. The finger stays down during the
 * middle checks and lifts in a later queued step.
 */
using System.Numerics;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Modules.Input;

namespace Kestrow.Tests.UI;

public sealed class JoystickPanelTests : GameScreensTest
{
    private UIPJoystick ShowJoystick(bool dynamic)
    {
        // Fetching and showing both need frames to finish, so the host runs until each is done
        // instead of blocking on it.
        var panel = Host.RunUntil(UIM.ResolveUIEntityAsync<UIPJoystick>(5f), 5f)!;
        panel.DynamicVariant = dynamic;
        Host.RunUntil(Manager!.ShowPanel(panel, false), 2f);
        return panel;
    }

    [Fact]
    public void The_first_touch_variant_shows_the_joystick_where_the_finger_went_down_and_hides_it_on_release()
    {
        var joystick = ShowJoystick(dynamic: false).JoystickElement!;
        Assert.False(joystick.IsShown);

        Sim.Then(s => s.PointerDown(new Vector2(300, 500))).Hold(2).Then(s => s.MovePointer(new Vector2(420, 500))).Hold(3);
        Host.RunFrames(8);
        Assert.True(joystick.IsShown);
        // The finger has moved 120 pixels on by now, yet the joystick stays at the start point and
        // only the handle leans.
        Assert.Equal(Managers.Resolve<MInput>()!.StaticJoystickInputStartPoint.Value, joystick.WholeJoystickRT!.AnchoredPosition);
        Assert.True(joystick.JoystickHandleRT!.AnchoredPosition.X > 0f, "the handle leans towards the finger");

        Sim.Then(s => s.PointerUp());
        Host.RunFrames(3);
        Assert.False(joystick.IsShown);
    }

    [Fact]
    public void The_fixed_variant_stays_at_its_preset_anchor_and_centres_the_handle_on_release()
    {
        // The input module reads its preset anchor when it binds: set it up, then bind again.
        var input = Managers.Resolve<MInput>()!;
        var anchor = UiObjects.RequireRect(new SceneObject("PresetAnchor"));
        anchor.AnchoredPosition = new Vector2(540, 600);
        input.Enabled = false;
        input.UsePresetAnchorPosition = true;
        input.PresetAnchor = anchor;
        input.Enabled = true;
        // Enabling takes effect over frames; the panel is shown only once the lookup returns this
        // module again.
        Host.RunUntil(() => Managers.Resolve<MInput>() == input, 2f);

        var joystick = ShowJoystick(dynamic: false).JoystickElement!;
        var at = joystick.WholeJoystickRT!.AnchoredPosition;
        Assert.True(joystick.IsShown, "the fixed joystick is always visible");
        // The anchor is set in screen pixels, the joystick in canvas units, hence the conversion.
        Assert.Equal(joystick.WholeJoystickRT.Canvas!.ScreenToCanvas(anchor.AnchoredPosition), at);

        Sim.Then(s => s.PointerDown(new Vector2(540, 600))).Hold(2).Then(s => s.MovePointer(new Vector2(700, 600))).Hold(3);
        Host.RunFrames(8);
        Assert.True(input.StaticJoystickInputActive.Value);
        Assert.True(joystick.JoystickHandleRT!.AnchoredPosition.X > 0f, "the handle leans towards the finger");

        Sim.Then(s => s.PointerUp());
        Host.RunFrames(3);
        // The module keeps its last input after the release, so the centred handle is the
        // joystick's response to the release and not a copy of a zero input.
        Assert.NotEqual(Vector2.Zero, input.CurrentStaticJoystickInput.Value);
        Assert.Equal(Vector2.Zero, joystick.JoystickHandleRT.AnchoredPosition);
        Assert.True(joystick.IsShown);
        Assert.Equal(at, joystick.WholeJoystickRT.AnchoredPosition);
    }

    [Fact]
    public void The_dynamic_variant_follows_the_anchor_and_hiding_the_panel_unbinds_it()
    {
        var panel = ShowJoystick(dynamic: true);
        var joystick = panel.JoystickElement!;
        Sim.Then(s => s.PointerDown(new Vector2(300, 500))).Hold(2).Then(s => s.MovePointer(new Vector2(800, 500))).Hold(10);
        Host.RunFrames(14);
        Assert.True(joystick.IsShown);
        // Compared with the start point as it is now, after the drag, because in this variant it
        // can move with the finger.
        Assert.Equal(Managers.Resolve<MInput>()!.DynamicJoystickInputStartPoint.Value, joystick.WholeJoystickRT!.AnchoredPosition);

        Host.RunUntil(Manager!.HidePanel(panel, false), 2f);
        // Taken after hiding, with the finger still down: a joystick still bound would follow the
        // next move and leave this position.
        var at = joystick.WholeJoystickRT.AnchoredPosition;
        Sim.Then(s => s.MovePointer(new Vector2(1000, 900))).Hold(5).Then(s => s.PointerUp());
        Host.RunFrames(8);
        Assert.Equal(at, joystick.WholeJoystickRT.AnchoredPosition);
    }
}
