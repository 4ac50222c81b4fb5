using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;

namespace Tollmark.Utilities;

/// <summary>
/// Sits on a pooled particle effect and returns it to the pool once the effect has played out:
/// every time the instance is spawned (enabled), after the particle system's duration plus its
/// longest start lifetime, or after <see cref="ReturnTime"/> when <see cref="OverrideReturnTime"/>
/// is set. The delay follows scaled game time. If the pool manager is not known yet when the
/// delay ends, the effect is returned as soon as it registers (unless it was despawned or
/// respawned meanwhile).
/// </summary>
public sealed class PoolParticleReturner : SceneScript
{
    private ParticleSystem? _particleSystem;
    private bool _overrideReturnTime;
    private float _returnTime;
    private MPool? _mPool;
    private int _spawnCount;

    /// <summary>The effect whose length sets the return time; the one on the same object unless authored.</summary>
    public ParticleSystem? ParticleSystem
    {
        get => _particleSystem;
        set => _particleSystem = value;
    }

    public bool OverrideReturnTime
    {
        get => _overrideReturnTime;
        set => _overrideReturnTime = value;
    }

    /// <summary>Seconds of game time until the return, when <see cref="OverrideReturnTime"/> is set.</summary>
    public float ReturnTime
    {
        get => _returnTime;
        set => _returnTime = value;
    }

    /// <summary>The pool manager it returns to; looked up before the first frame unless set.</summary>
    public MPool? Pool
    {
        get => _mPool;
        set => _mPool = value;
    }

    /// <summary>Seconds from a spawn to the return.</summary>
    public float ReturnDelay
    {
        get
        {
            if (_overrideReturnTime) return _returnTime;
            if (_particleSystem == null)
            {
                Engine.Logging.Log.Error($"PoolParticleReturner on '{Name}' has no particle system; it returns after its return time ({_returnTime} s).", this);
                return _returnTime;
            }

            return _particleSystem.Duration + _particleSystem.StartLifetime.Max;
        }
    }

    protected override void OnCreated() => _particleSystem ??= GetScript<ParticleSystem>();

    protected override void OnEnabled()
    {
        var spawn = ++_spawnCount;
        // A step routine stops when the instance is deactivated, so a despawn cancels the return.
        StartRoutine(CorCol.DelayAction(ReturnDelay, () => ReturnToPool(spawn).Forget(this)));
    }

    protected override void OnFirstFrame()
    {
        if (_mPool == null) FindPool().Forget(this);
    }

    private async Task FindPool() => _mPool ??= await Managers.ResolveAsync<MPool>();

    private async Task ReturnToPool(int spawn)
    {
        if (!_mPool.IsAlive()) _mPool = Managers.Resolve<MPool>() ?? await Managers.ResolveAsync<MPool>();
        if (!_mPool.IsAlive() || spawn != _spawnCount || !IsActiveAndEnabled) return;
        _mPool.Despawn(this);
    }
}
