using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;

namespace Kestrow.Autoplay;

/// <summary>
/// Where the aim has to be for a throw from the held body to land on a point. The gun throws
/// along the aim ray's direction, raised by the body's extra angle; the body starts from the
/// hold point, not the camera, and falls on the way. So the bot aims along the line from the
/// held body to the target, lifted by the fall and lowered by the gun's own raise, and puts the
/// aim where that direction crosses the screen.
/// </summary>
internal static class ThrowAim
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private const int HeadingRounds = 4;

    private static Vector3 Direction(float yaw, float elevation) =>
        new(MathF.Sin(yaw) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(yaw) * MathF.Cos(elevation));

    /// <summary>Viewport point (0..1) to aim at, or null when the target is too close to aim a throw at.</summary>
    public static Vector2? Viewport(Camera camera, CGravitatable held, Vector3 target, int aimMask)
    {
        var from = BodyPoints.Centre(held);
        var delta = target - from;
        var horizontal = new Vector2(delta.X, delta.Z).Length();
        if (horizontal < 0.5f) return null;
        var mass = held.RB is { Mass: > 0f } rb ? rb.Mass : 1f;
        var speed = Math.Max(held.OnThrowForce / mass, 1f);
        var flight = horizontal / speed;
        var fall = 0.5f * MathF.Abs(Physics.Gravity.Y) * flight * flight;
        var elevation = MathF.Atan2(delta.Y + fall, horizontal) - (held.OnThrowDirectionAdditionalYAngle * DegreesToRadians);
        var wanted = MathF.Atan2(delta.X, delta.Z);
        var yaw = wanted;
        var direction = Direction(yaw, elevation);
        // The gun turns a throw to head at what the aim ray meets (ThrowHeading): turn the aim
        // until that heading is the one wanted, a few rounds of correction being plenty.
        for (var i = 0; i < HeadingRounds; i++)
        {
            var heading = ThrowHeading.Towards(new Ray(camera.Transform.Position, direction), from, aimMask, held);
            var error = MathF.Atan2(heading.X, heading.Z) - wanted;
            if (error > MathF.PI) error -= MathF.Tau;
            if (error < -MathF.PI) error += MathF.Tau;
            if (MathF.Abs(error) < 1e-4f) break;
            yaw -= error;
            direction = Direction(yaw, elevation);
        }

        var point = camera.WorldToViewportPoint(camera.Transform.Position + (direction * 50f));
        // The aim cannot leave the screen: a direction off it cannot be thrown along.
        if (point.Z <= 0f || point.X is < 0f or > 1f || point.Y is < 0f or > 1f) return null;
        return new Vector2(point.X, point.Y);
    }
}
