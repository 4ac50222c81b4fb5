/*
 * Adapts engine-wide settings and director commands to plain properties and methods, storing no
 * values of its own: each getter reads the live engine state, so changes made elsewhere show up
 * here too.
 */
using System.ComponentModel;

namespace Kestrow.Sandbox;

/// <summary>The live options the sandbox puts in the dev panel (F1 or the DEV corner button).</summary>
public sealed class SandboxOptions(SandboxDirector director)
{
    [Category("World")]
    [Description("Game time per real second (0 pauses, 1 is normal).")]
    public float TimeScale
    {
        get => Time.TimeScale;
        // Out-of-range input is pulled to the nearest limit rather than rejected: 10 becomes 4,
        // and -1 becomes 0.
        set => Time.TimeScale = Math.Clamp(value, 0f, 4f);
    }

    [Category("World")]
    [Description("Downward pull in metres per second squared.")]
    public float Gravity
    {
        get => -Physics.Gravity.Y;
        // The sign flips here and in the getter, so 9.8 is stored as Y = -9.8 and reads back as
        // 9.8; a negative value pulls upwards, and any sideways gravity is reset to zero.
        set => Physics.Gravity = new System.Numerics.Vector3(0f, -Math.Clamp(value, -30f, 60f), 0f);
    }

    [Category("Rendering")]
    public bool Shadows
    {
        get => RenderSettings.Shadows;
        // Goes through the director, unlike the fog switch, which writes the render setting
        // directly.
        set => director.SetShadows(value);
    }

    [Category("Rendering")]
    public bool Fog
    {
        get => RenderSettings.Fog;
        set => RenderSettings.Fog = value;
    }

    [Category("Rendering")]
    public bool PhysicsWireframes
    {
        get => Physics.World.DebugDraw.Enabled;
        set => Physics.World.DebugDraw.Enabled = value;
    }

    [Category("Actions")]
    public void Spawn() => director.Spawn();

    [Category("Actions")]
    public void Explode() => director.Explode();

    [Category("Actions")]
    public void SwitchCamera() => director.SwitchCamera();

    [Category("Actions")]
    public void ShowAdvert() => director.ShowAdvert();

    [Category("Actions")]
    public void StandEveryoneUp() => director.StandEveryoneUp();
}
