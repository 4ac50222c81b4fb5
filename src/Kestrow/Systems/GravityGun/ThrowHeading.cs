using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Systems;

/// <summary>
/// Where a throw heads from a body held beside the aim. The gun throws along the aim ray's
/// direction; from a hold point off to the side that direction would carry the body past
/// whatever the crosshair is on by the hold point's offset. So the direction is turned about
/// the vertical until it heads, seen from above, at the point the aim ray meets; its climb is
/// kept, so how far a throw carries stays as it was.
/// </summary>
public static class ThrowHeading
{
    /// <summary>Metres along the aim ray that stand for what it meets when it meets nothing.</summary>
    public const float FarPoint = 60f;

    /// <summary>Closer than this (metres, seen from above) the aimed point says little about a heading: the aim's own is kept.</summary>
    public const float NearestPoint = 2f;

    /// <summary>
    /// The aim's direction turned to head from <paramref name="from"/> at the point the aim ray
    /// meets on <paramref name="aimMask"/> (the held body itself does not count).
    /// </summary>
    public static Vector3 Towards(Ray aim, Vector3 from, int aimMask, CGravitatable? held)
    {
        var point = Physics.Raycast(aim, FarPoint, new LayerMask(aimMask), out var hit) && !IsHeld(hit, held) ? hit.Point : aim.GetPoint(FarPoint);
        return Towards(aim.Direction, from, point);
    }

    /// <summary>The direction <paramref name="direction"/> turned about the vertical to head from <paramref name="from"/> at <paramref name="point"/>.</summary>
    public static Vector3 Towards(Vector3 direction, Vector3 from, Vector3 point)
    {
        var flat = new Vector2(point.X - from.X, point.Z - from.Z);
        var distance = flat.Length();
        var across = MathF.Sqrt((direction.X * direction.X) + (direction.Z * direction.Z));
        if (distance < NearestPoint || across < 1e-4f) return direction;
        var heading = flat / distance;
        // A point behind the body (the aim low past its side) gives no heading worth turning to.
        if ((heading.X * direction.X) + (heading.Y * direction.Z) <= 0f) return direction;
        return new Vector3(heading.X * across, direction.Y, heading.Y * across);
    }

    private static bool IsHeld(in RaycastHit hit, CGravitatable? held) =>
        held != null && ReferenceEquals(hit.Transform.SceneObject, held.SceneObject);
}
