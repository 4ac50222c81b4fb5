using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Autoplay;

/// <summary>
/// Chooses what to grab and where to throw it, as a good player would: a barrel when enemies
/// stand close together around one of them, else the nearest threat (thrown at the next one),
/// else, when no enemy can be aimed at, a prop thrown at the nearest threat. Only bodies the
/// player could aim at count: on screen, and the first thing the aim ray would hit.
/// </summary>
internal sealed class TargetChooser
{
    /// <summary>A barrel is worth it when this many enemies stand within its reach of one point.</summary>
    public const int BarrelGroupSize = 2;

    /// <summary>Share of the barrel's radius the group must stand within, so a throw that lands a little short still takes them all.</summary>
    public const float BarrelReachShare = 0.7f;

    /// <summary>Margin of the screen, as a share of it, inside which a body counts as on screen.</summary>
    public const float ScreenMargin = 0.03f;

    private readonly List<CEnemy> _threats = [];

    /// <summary>The living enemies of the point in play, nearest to the player first (filled by <see cref="Choose"/>).</summary>
    public IReadOnlyList<CEnemy> Threats => _threats;

    public ThrowPlan? Choose(CShootingPoint point, Camera camera, Vector3 player, int aimMask)
    {
        _threats.Clear();
        foreach (var e in point.Enemies)
            if (IsLiving(e)) _threats.Add(e);
        if (_threats.Count == 0) return null;
        SortByDistance(_threats, player);

        // A barrel into a group.
        CEnemy? groupCentre = null;
        var groupSize = 0;
        CGravitatable? barrel = null;
        foreach (var g in point.GravitatableObjects)
        {
            if (g.SceneObject.GetScript<CExplosionBarrel>() is not { } b || !IsFree(g) || !CanAim(g, camera, aimMask)) continue;
            var reach = b.ExplosionRadius * BarrelReachShare;
            foreach (var e in _threats)
            {
                var n = Neighbours(e, reach);
                if (n <= groupSize) continue;
                groupSize = n;
                groupCentre = e;
                barrel = g;
            }
        }

        if (barrel != null && groupCentre != null && groupSize >= BarrelGroupSize)
            return new ThrowPlan(barrel, groupCentre, ThrowPlan.Kind.BarrelIntoGroup);

        // The nearest threat that can be aimed at, thrown at the next nearest.
        foreach (var e in _threats)
        {
            if (e.SceneObject.GetScript<CGravitatable>() is not { } g || !IsFree(g) || !CanAim(g, camera, aimMask)) continue;
            return new ThrowPlan(g, NearestOther(e), ThrowPlan.Kind.NearestThreat);
        }

        // Nothing better in reach: a prop (breakable, crate or barrel) at the nearest threat.
        CGravitatable? prop = null;
        var best = float.MaxValue;
        foreach (var g in point.GravitatableObjects)
        {
            if (!IsFree(g) || !CanAim(g, camera, aimMask)) continue;
            var d = Vector3.DistanceSquared(BodyPoints.Centre(g), player);
            if (d >= best) continue;
            best = d;
            prop = g;
        }

        return prop == null ? null : new ThrowPlan(prop, _threats[0], ThrowPlan.Kind.PropAtThreat);
    }

    /// <summary>Whether the body is on screen and the aim ray through it would hit it first.</summary>
    public static bool CanAim(CGravitatable g, Camera camera, int aimMask)
    {
        var viewport = camera.WorldToViewportPoint(BodyPoints.Centre(g));
        if (viewport.Z <= 0f || !OnScreen(new Vector2(viewport.X, viewport.Y))) return false;
        var ray = camera.ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        return Physics.Raycast(ray, Physics.Infinity, new LayerMask(aimMask), out var hit)
            && ReferenceEquals(hit.Transform.SceneObject.GetScript<CGravitatable>(), g);
    }

    public static bool OnScreen(Vector2 viewport) =>
        viewport.X is >= ScreenMargin and <= 1f - ScreenMargin && viewport.Y is >= ScreenMargin and <= 1f - ScreenMargin;

    public static bool IsLiving(CEnemy? e) => e != null && !e.IsDestroyed && e.IsActiveAndEnabled && !e.IsDead.Value;

    /// <summary>A body that is there, enabled and not already held or flying.</summary>
    public static bool IsFree(CGravitatable g) =>
        !g.IsDestroyed && g.IsActiveAndEnabled && g.Enabled && g.CurrentState.Value == CGravitatable.State.Initial;

    private int Neighbours(CEnemy centre, float reach)
    {
        var at = centre.Transform.Position;
        var n = 0;
        foreach (var e in _threats)
            if (Vector3.DistanceSquared(e.Transform.Position, at) <= reach * reach) n++;
        return n;
    }

    private CEnemy? NearestOther(CEnemy held)
    {
        foreach (var e in _threats)
            if (!ReferenceEquals(e, held)) return e;
        return null;
    }

    private static void SortByDistance(List<CEnemy> list, Vector3 from)
    {
        // Insertion sort: a handful of enemies, and no comparer delegate to allocate.
        for (var i = 1; i < list.Count; i++)
        {
            var e = list[i];
            var d = Vector3.DistanceSquared(e.Transform.Position, from);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(list[j].Transform.Position, from) > d)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = e;
        }
    }
}
