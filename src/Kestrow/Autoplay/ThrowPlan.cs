using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Autoplay;

/// <summary>What the bot means to do next: grab one body and throw it at a point (or just away).</summary>
internal readonly record struct ThrowPlan(CGravitatable Grab, CEnemy? ThrowAt, ThrowPlan.Kind Why)
{
    /// <summary>Why this body was chosen, for the log and the tests.</summary>
    public enum Kind
    {
        NearestThreat = 0,
        BarrelIntoGroup = 1,
        PropAtThreat = 2,
    }
}

/// <summary>Where things are, as the bot sees them: world points of bodies, by their colliders.</summary>
internal static class BodyPoints
{
    /// <summary>The middle of the body's collider in world space (the chest of an enemy, the middle of a barrel).</summary>
    public static Vector3 Centre(CGravitatable g)
    {
        var col = g.Col;
        return col != null && !col.IsDestroyed ? col.Transform.TransformPoint(col.Center) : g.Transform.Position;
    }

    public static Vector3 Centre(CEnemy e) =>
        e.SceneObject.GetScript<CGravitatable>() is { } g ? Centre(g) : e.Transform.Position + new Vector3(0f, 0.9f, 0f);

    public static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
