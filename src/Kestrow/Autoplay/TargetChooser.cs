using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Autoplay;

/// <summary>
/// Chooses what to grab and where to throw it, as a good player would: a barrel when enemies
/// stand close together around one of them, else the nearest threat (thrown at the next one),
/// else, when no enemy can be aimed at, a prop thrown at the nearest threat. Only bodies the
/// player could aim at count: on screen, with some part of them the first thing the aim ray would hit.
/// </summary>
internal sealed class TargetChooser
{
    /// <summary>A barrel is worth it when this many enemies stand within its reach of one point.</summary>
    public const int BarrelGroupSize = 2;

    /// <summary>Share of the barrel's radius the group must stand within, so a throw that lands a little short still takes them all.</summary>
    public const float BarrelReachShare = 0.7f;

    /// <summary>Margin of the screen, as a share of it, inside which a body counts as on screen.</summary>
    public const float ScreenMargin = 0.03f;

    /// <summary>How many bodies may be left alone at once (<see cref="Shun"/>).</summary>
    public const int ShunSlots = 4;

    private readonly List<CEnemy> _threats = [];
    private readonly CGravitatable?[] _shunned = new CGravitatable?[ShunSlots];
    private readonly double[] _shunnedUntil = new double[ShunSlots];
    private double _now;

    /// <summary>The living enemies of the point in play, nearest to the player first (filled by <see cref="Choose"/>).</summary>
    public IReadOnlyList<CEnemy> Threats => _threats;

    /// <summary>Leaves <paramref name="g"/> out of the choice until <paramref name="until"/> (the clock <see cref="Choose"/> is given): its grab would not take.</summary>
    public void Shun(CGravitatable g, double until)
    {
        var slot = 0;
        for (var i = 0; i < ShunSlots; i++)
        {
            if (ReferenceEquals(_shunned[i], g))
            {
                slot = i;
                break;
            }

            if (_shunnedUntil[i] < _shunnedUntil[slot]) slot = i;
        }

        _shunned[slot] = g;
        _shunnedUntil[slot] = until;
    }

    /// <summary>The plan for now; <paramref name="now"/> is the clock of <see cref="Shun"/>.</summary>
    public ThrowPlan? Choose(CShootingPoint point, Camera camera, Vector3 player, int aimMask, double now = 0)
    {
        _now = now;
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
            if (g.SceneObject.GetScript<CExplosionBarrel>() is not { } b || !Usable(g, camera, aimMask)) continue;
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
            if (e.SceneObject.GetScript<CGravitatable>() is not { } g || !Usable(g, camera, aimMask)) continue;
            return new ThrowPlan(g, NearestOther(e), ThrowPlan.Kind.NearestThreat);
        }

        // Nothing better in reach: a prop (breakable, crate or barrel) at the nearest threat.
        CGravitatable? prop = null;
        var best = float.MaxValue;
        foreach (var g in point.GravitatableObjects)
        {
            if (!Usable(g, camera, aimMask)) continue;
            var d = Vector3.DistanceSquared(BodyPoints.Centre(g), player);
            if (d >= best) continue;
            best = d;
            prop = g;
        }

        return prop == null ? null : new ThrowPlan(prop, _threats[0], ThrowPlan.Kind.PropAtThreat);
    }

    /// <summary>Whether some part of the body is on screen and the aim ray through it would hit it first.</summary>
    public static bool CanAim(CGravitatable g, Camera camera, int aimMask) => AimPoints.FirstVisible(g, camera, aimMask, 0, out _) >= 0;

    private bool Usable(CGravitatable g, Camera camera, int aimMask) => IsFree(g) && !IsShunned(g) && CanAim(g, camera, aimMask);

    private bool IsShunned(CGravitatable g)
    {
        for (var i = 0; i < ShunSlots; i++)
            if (ReferenceEquals(_shunned[i], g) && _now < _shunnedUntil[i]) return true;
        return false;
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
