using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Physics settings and queries of the current run (see <see cref="PhysicsWorld"/>). Layers
/// collide with every layer until <see cref="IgnoreLayerCollision"/> says otherwise; queries hit
/// triggers unless <see cref="QueriesHitTriggers"/> is turned off.
/// </summary>
public static class Physics
{
    /// <summary>The ray length meaning "no limit".</summary>
    public const float Infinity = float.PositiveInfinity;

    private static PhysicsWorld W => EngineRuntime.Current.GetService<PhysicsWorld>();

    /// <summary>The world of the current run.</summary>
    public static PhysicsWorld World => W;

    /// <summary>Metres per second squared; default (0, −9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    /// <summary>Collision callbacks told through objects the world reuses (see <see cref="PhysicsWorld.ReuseCollisionCallbacks"/>).</summary>
    public static bool ReuseCollisionCallbacks
    {
        get => W.ReuseCollisionCallbacks;
        set => W.ReuseCollisionCallbacks = value;
    }

    public static bool MultiThreaded
    {
        get => W.MultiThreaded;
        set => W.MultiThreaded = value;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again). Contacts between them end at once.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.SetIgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => W.LayerMatrix.IsIgnored(a, b);

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance, LayerMask layerMask, out RaycastHit hit) =>
        W.Queries.Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Infinity) =>
        W.Queries.Raycast(ray, maxDistance, LayerMask.Everything, out hit);

    public static bool Raycast(Ray ray, float maxDistance = Infinity, int layerMask = -1) =>
        W.Queries.Raycast(ray, maxDistance, layerMask, out _);

    /// <summary>Every collider on the ray, nearest first, appended to <paramref name="results"/> (allocation-free); returns how many.</summary>
    public static int RaycastAll(Ray ray, float maxDistance, LayerMask layerMask, List<RaycastHit> results) =>
        W.Queries.RaycastAll(ray, maxDistance, layerMask, results);

    /// <summary>Every collider on the ray, nearest first, as a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Infinity, int layerMask = -1)
    {
        var list = new List<RaycastHit>();
        W.Queries.RaycastAll(ray, maxDistance, layerMask, list);
        return [.. list];
    }

    /// <summary>Colliders touching or inside the sphere, appended to <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results) =>
        W.Queries.OverlapSphere(center, radius, layerMask, results);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1)
    {
        var list = new List<Collider>();
        W.Queries.OverlapSphere(center, radius, layerMask, list);
        return [.. list];
    }
}
