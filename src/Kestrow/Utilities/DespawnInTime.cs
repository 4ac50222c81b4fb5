using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;
using Tollmark.Utilities;

namespace Kestrow.Utilities;

/// <summary>
/// Returns its object to the pool a fixed time (game time) after each enable. The pool is looked
/// up when the timer fires, without waiting for it: an effect is only ever spawned through the
/// pool, so by then the pool is there. Should it not be (the run is ending), the object is
/// deactivated instead, so it never plays on for ever. Disabling cancels the wait, so a returned
/// or deactivated effect never returns late, and a re-enabled one waits the full time again. The
/// wait is a time to reach, checked each frame: spawning an effect makes no timer.
/// </summary>
public sealed class DespawnInTime : MBWithLog
{
    private float _despawnTime = 1f;
    private double _returnAt = double.PositiveInfinity;

    /// <summary>Seconds of game time between an enable and the return (authored; 1 by default).</summary>
    public float DespawnTime
    {
        get => _despawnTime;
        set => _despawnTime = value;
    }

    protected override void OnEnabled() => _returnAt = Time.TimeSinceStart + Math.Max(_despawnTime, 0f);

    protected override void OnDisabled() => _returnAt = double.PositiveInfinity;

    protected override void OnUpdate()
    {
        if (Time.TimeSinceStart < _returnAt) return;
        _returnAt = double.PositiveInfinity;
        Return();
    }

    private void Return()
    {
        var pool = Managers.Resolve<MPool>();
        if (pool != null && pool.Pool.IsAlive())
        {
            pool.Despawn(this);
            return;
        }

        LogWarning("No pool to return to; the object is switched off instead.");
        SceneObject.SetActive(false);
    }
}
