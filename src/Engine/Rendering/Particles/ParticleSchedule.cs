using Engine.UI;

namespace Engine.Rendering;

/// <summary>What a particle schedule asks of the effect it drives.</summary>
internal interface IParticleSpawner
{
    /// <summary>One particle is due now.</summary>
    void Spawn();

    /// <summary>A looping run wrapped round to the start of a new cycle.</summary>
    void CycleStarted();
}

/// <summary>
/// When an effect emits: a start delay, cycles of <c>duration</c> seconds (looping or one),
/// a rate per second whose fractions carry over, and bursts at times in the cycle. The one
/// emission clock of both particle systems — the 3D <see cref="ParticleSystem"/> and the
/// canvas's <see cref="UiParticles"/> — which differ only in where particles live and how they
/// are drawn.
/// </summary>
internal struct ParticleSchedule
{
    private float _delayLeft;
    private double _accumulator;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    public void Restart(float delay)
    {
        Time = 0f;
        _delayLeft = delay;
        _accumulator = 0;
    }

    /// <summary>Runs <paramref name="dt"/> seconds of emission; false once a run that does not loop has ended.</summary>
    public bool Advance<TSpawner>(float dt, float duration, bool looping, float rate, List<ParticleBurst>? bursts, TSpawner spawner)
        where TSpawner : IParticleSpawner
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        duration = MathF.Max(duration, 1e-4f);
        while (dt > 0f)
        {
            var from = Time;
            var to = MathF.Min(from + dt, duration);
            EmitBetween(from, to, rate, bursts, spawner);
            dt -= to - from;
            Time = to;
            // Float rounding can leave a sliver of the frame after a cycle ends; it is not worth a new cycle.
            if (dt < 1e-5f) dt = 0f;
            if (Time < duration) break;
            if (!looping) return false;
            Time = 0f;
            spawner.CycleStarted();
        }

        return true;
    }

    /// <summary>Emission of the cycle interval [from, to): the rate's share and every burst whose time falls inside.</summary>
    private void EmitBetween<TSpawner>(float from, float to, float rate, List<ParticleBurst>? bursts, TSpawner spawner)
        where TSpawner : IParticleSpawner
    {
        _accumulator += rate * (double)(to - from);
        var n = (int)Math.Floor(_accumulator + 1e-9);
        _accumulator -= n;
        for (var i = 0; i < n; i++) spawner.Spawn();
        if (bursts == null) return;

        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            for (var c = 0; c < Math.Max(burst.Cycles, 1); c++)
            {
                var t = burst.Time + c * burst.Interval;
                if (t >= from && t < to)
                    for (var i = 0; i < burst.Count; i++) spawner.Spawn();
            }
        }
    }
}
