using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The explosion push. For a body whose position lies within <c>radius</c> of the explosion
/// centre, the push points from the centre lowered by <c>upwardsModifier</c> (along −Y) to the
/// body and has the size <c>force × (1 − distance / radius)</c>, the distance measured from the
/// centre itself; at the radius and beyond there is none. A radius of zero or less means no
/// falloff and no limit. A body exactly at the lowered centre is pushed straight up.
/// </summary>
public static class ExplosionImpulse
{
    /// <summary>The push vector for a body at <paramref name="bodyPosition"/>; zero outside the radius.</summary>
    public static Vector3 Compute(float force, Vector3 explosionPosition, float radius, float upwardsModifier, Vector3 bodyPosition)
    {
        var distance = Vector3.Distance(bodyPosition, explosionPosition);
        float magnitude;
        if (radius > 0f)
        {
            if (distance >= radius) return Vector3.Zero;
            magnitude = force * (1f - distance / radius);
        }
        else
        {
            magnitude = force;
        }

        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = bodyPosition - from;
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        return dir * magnitude;
    }
}
