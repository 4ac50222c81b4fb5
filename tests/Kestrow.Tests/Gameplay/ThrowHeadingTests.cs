using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates;
using Kestrow.Templates.Scenes;

namespace Kestrow.Tests.Gameplay;

/// <summary>
/// The hold point sits beside and below the crosshair, so the held body does not hide what is
/// aimed at; a throw still goes where the crosshair is: it heads, seen from above, at the point
/// the aim ray meets, not parallel to the ray and past it by the hold point's offset.
/// </summary>
public sealed class ThrowHeadingTests : GameplayTest
{
    private CGravitatable _held = null!;
    private CGravitatable _target = null!;

    private void Begin(Vector3 target)
    {
        var core = GravityGunScene.DefaultCore();
        core.AimAssist = false;
        core.TimeToGrab = 0.2f;
        Start(core, populate: _ =>
        {
            _held = GravityGunScene.Crate(new Vector3(0.5f, 0f, -5f));
            _target = GravityGunScene.Crate(target);
        });
    }

    [Fact]
    public void The_hold_point_keeps_the_held_body_off_the_crosshair()
    {
        Begin(new Vector3(0f, 0f, -14f));
        PressAndAimAt(Centre(_held));
        RunUntilHeld(_held);
        DragAimTo(new Vector3(0f, 0.5f, -14f));

        var crosshair = Scene.Aim.CurrentAimCoord.Value * new Vector2(Width, Height);
        Assert.True(Kestrow.AppManagers.ScreenOutline.TryGet(Scene.Camera.MainCamera!, _held, new Vector2(Width, Height), out var min, out var max));
        Assert.True(crosshair.X < min.X || crosshair.Y > max.Y, $"crosshair {crosshair} inside the held body's outline {min}..{max}");
        Assert.True(GunBuilder.HoldSide > 0f, "the hold point is beside the aim, to the right, away from the character");
    }

    // Targets straight ahead and to either side, at different ranges: the thrown crate passes
    // over the target (within 12 cm; thrown parallel to the ray it passes 20 to 95 cm aside).
    [Theory]
    [InlineData(0f, -14f)]
    [InlineData(-3f, -12f)]
    [InlineData(3f, -16f)]
    public void A_throw_from_beside_the_crosshair_heads_at_what_the_crosshair_is_on(float x, float z)
    {
        var target = new Vector3(x, 0f, z);
        Begin(target);
        PressAndAimAt(Centre(_held));
        RunUntilHeld(_held);
        DragAimTo(Centre(_target) + new Vector3(0f, 0.3f, 0f));

        Release();
        var nearest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            Host.RunFrame();
            var p = _held.Transform.Position;
            if (p.Z < target.Z + 1.5f) nearest = Math.Min(nearest, MathF.Abs(p.X - target.X));
        }

        Assert.True(nearest < 0.12f, $"the throw passed {nearest} m to the side of the target");
    }
}
