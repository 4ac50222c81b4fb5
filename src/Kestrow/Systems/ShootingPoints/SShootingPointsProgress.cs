using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Runs a level's route. A frame after each level load it orders the level's shooting points,
/// puts the player on the first and waits for the round to start; then each point in turn is
/// played until all its enemies are dead, the configured pause passes and the player walks on
/// to the next, whose enemies start once the player has arrived. After the last point the
/// round is won. A level without points is won at once, a point without enemies counts as
/// cleared (each with a warning), so bad content never leaves a round hanging.
/// </summary>
public sealed partial class SShootingPointsProgress : BaseSystem
{
    private readonly DisposableBag _roundDisposable = new();
    private readonly DisposableBag _pointBag = new();
    private readonly List<CShootingPoint> _allSPs = [];
    private readonly Dictionary<CEnemy, DeathWatch> _deathWatches = [];
    private int _watchedPoint = -1;
    private MConfig? _config;
    private MWorld? _world;
    private int _remaining;
    private int _pointEnemies;
    private bool _watching;

    /// <summary>Fired once for each enemy of the bound route as it dies, whichever point it belongs to.</summary>
    public readonly Signal EnemyDied = new();

    /// <summary>The route of the level bound last, in order.</summary>
    public IReadOnlyList<CShootingPoint> Route => _allSPs;

    /// <summary>Index of the point in play (−1 before the round starts).</summary>
    public int CurrentPoint { get; private set; } = -1;

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        if (_world == null) return;
        LifetimeDisposables.Add(_roundDisposable);
        LifetimeDisposables.Add(_world.LevelLoaded.Where(static loaded => loaded).DelayFrame(1).Subscribe(this, static (_, s) => s.BindRoute()));
    }

    protected override void OnSystemDisable()
    {
        _pointBag.Clear();
        _roundDisposable.Clear();
    }

    /// <summary>Orders the level's points, places the player on the first, and starts the route at each round start.</summary>
    public void BindRoute()
    {
        _roundDisposable.Clear();
        _pointBag.Clear();
        CurrentPoint = -1;
        _allSPs.Clear();
        _deathWatches.Clear();
        _watchedPoint = -1;
        RoundData.RoundProgress.Value = 0f;

        // Only the points of the level that is standing now: during a reload the old level's
        // objects are destroyed but may still be listed until the end of their frame.
        foreach (var sp in CShootingPoint.GetAllComponents())
            if (sp.IsAlive() && sp.IsActiveAndEnabled) _allSPs.Add(sp);
        StableSortByOrder(_allSPs);
        WatchDeaths();

        if (_allSPs.Count == 0)
        {
            LogWarning("The level has no shooting points: the round is won as soon as it starts.");
        }
        else if (_world?.Player.Value is { } player && player.IsAlive() && _allSPs[0].ShootingPosition is { } first)
        {
            player.Transform.SetPositionAndRotation(first.Position, first.Rotation);
            RoundData.CurrentPlayerPathTargetT.Value = first;
        }

        _roundDisposable.Add(Events.RoundStarted.Subscribe(this, static (_, s) => s.StartPoint(0)));
    }

    /// <summary>
    /// Each enemy of the route is watched for its death once, when the route is bound (as the
    /// level loads): a point that starts only arms its enemies' watches, subscribing to nothing.
    /// </summary>
    private void WatchDeaths()
    {
        for (var p = 0; p < _allSPs.Count; p++)
        {
            foreach (var enemy in _allSPs[p].Enemies)
            {
                if (!enemy.IsAlive() || _deathWatches.ContainsKey(enemy)) continue;
                var watch = new DeathWatch(this, p);
                _deathWatches[enemy] = watch;
                _roundDisposable.Add(enemy.IsDead.Subscribe(watch, static (dead, w) => w.OnDead(dead)));
            }
        }
    }

    private void StartPoint(int i)
    {
        _pointBag.Clear();
        _watchedPoint = -1;
        _watching = false;
        if (i >= _allSPs.Count)
        {
            RoundData.RoundProgress.Value = 1f;
            Events.WinConditionReached.Fire();
            return;
        }

        CurrentPoint = i;
        var sp = _allSPs[i];
        if (i == 0)
        {
            sp.ActivationState.Value = CShootingPoint.State.FullyEnabled;
            if (WaitsForFirstGrab()) HoldUntilFirstGrab(sp);
            WatchForClear(i);
            return;
        }

        var previous = _allSPs[i - 1];
        var arrived = false;
        void Arrive()
        {
            if (arrived) return;
            arrived = true;
            sp.ActivationState.Value = CShootingPoint.State.FullyEnabled;
            previous.ActivationState.Value = CShootingPoint.State.FullyDisabled;
            WatchForClear(i);
        }

        // The arrival wait starts before the walk: a point within the arrival radius of the last
        // one may report its arrival as soon as the walk is asked for.
        var playerMovement = PlayerMovement();
        if (playerMovement != null) _pointBag.Add(playerMovement.ReachedPathTarget.Take(1).Subscribe(_ => Arrive()));
        sp.ActivationState.Value = CShootingPoint.State.Enabling;
        if (arrived) return;
        if (playerMovement == null)
        {
            LogWarning($"No player can walk to shooting point {i}: its enemies start at once.");
            Arrive();
        }
        else if (sp.ShootingPosition is { } target && HorizontalDistance(playerMovement.Transform.Position, target.Position) <= playerMovement.PathReachedDist)
        {
            // Already there: no move will report an arrival.
            Arrive();
        }
    }

    private void WatchForClear(int i)
    {
        var sp = _allSPs[i];
        _remaining = 0;
        _watchedPoint = i;
        foreach (var enemy in sp.Enemies)
        {
            if (!enemy.IsAlive()) continue;
            _remaining++;
            if (_deathWatches.TryGetValue(enemy, out var watch) && watch.Point == i)
            {
                watch.Arm(enemy.IsDead.Value);
                continue;
            }

            // An enemy that joined the point after the route was bound.
            _pointBag.Add(enemy.IsDead.Where(static d => d).Take(1).Subscribe(this, static (_, s) => s.OneDown()));
        }

        _pointEnemies = _remaining;
        ReportProgress();
        if (_remaining == 0 && !HasEnemies(sp)) LogWarning($"Shooting point {i} ('{sp.Name}') has no enemies: it counts as cleared.");
        _watching = true;
        if (_remaining == 0) Cleared();
    }

    private void OneDown()
    {
        _remaining--;
        ReportProgress();
        if (_watching && _remaining == 0) Cleared();
    }

    private void Cleared()
    {
        _watching = false;
        var i = CurrentPoint;
        var delay = _config?.Core?.OnPointFinishedDelay ?? 1f;
        _pointBag.Add(Observable.Timer(TimeSpan.FromSeconds(Math.Max(delay, 0f))).Subscribe(this, (_, s) =>
        {
            s._allSPs[i].ActivationState.Value = CShootingPoint.State.Disabling;
            s.StartPoint(i + 1);
        }));
    }

    /// <summary>Points before the one in play count whole; the one in play by its share of enemies down.</summary>
    private void ReportProgress()
    {
        if (_allSPs.Count == 0 || CurrentPoint < 0) return;
        var withinPoint = _pointEnemies > 0 ? (float)(_pointEnemies - Math.Max(_remaining, 0)) / _pointEnemies : 0f;
        RoundData.RoundProgress.Value = Math.Clamp((CurrentPoint + withinPoint) / _allSPs.Count, 0f, 1f);
    }

    private CNMAMovement? PlayerMovement() =>
        _world?.Player.Value is { } p && p.IsAlive() ? p.SceneObject.GetScript<CNMAMovement>() : null;

    private static bool HasEnemies(CShootingPoint sp)
    {
        foreach (var e in sp.Enemies)
            if (e != null) return true;
        return false;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Insertion sort by order number: points with equal numbers keep their enabling order.</summary>
    private static void StableSortByOrder(List<CShootingPoint> points)
    {
        for (var i = 1; i < points.Count; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && points[j].OrderNumber > p.OrderNumber)
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = p;
        }
    }

    /// <summary>One enemy's death, counted once for its point while that point is watched.</summary>
    private sealed class DeathWatch(SShootingPointsProgress progress, int point)
    {
        private bool _armed;
        private bool _died;

        public int Point { get; } = point;

        /// <summary>Starts counting; an enemy already dead counts at once, as subscribing would have.</summary>
        public void Arm(bool deadNow)
        {
            _armed = true;
            Count(deadNow);
        }

        public void OnDead(bool dead)
        {
            Count(dead);
            if (!dead || _died) return;
            _died = true;
            progress.EnemyDied.Fire();
        }

        private void Count(bool dead)
        {
            if (!dead || !_armed || progress._watchedPoint != Point) return;
            _armed = false;
            progress.OneDown();
        }
    }
}
