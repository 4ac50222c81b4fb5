namespace Engine.Core;

/// <summary>
/// The engine's seeded random generator (xoshiro128**): the same seed gives the same game.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>
    /// A generator of its own for one consumer of the run (a particle emitter, the advert fill),
    /// seeded from the run's seed and the consumer's stream number: its draws follow --seed, and
    /// they do not shift the draws of the run's shared generator.
    /// </summary>
    public static GameRandom ForStream(int runSeed, int stream)
    {
        var x = (uint)runSeed ^ ((uint)stream * 0x9E3779B9u);
        return new GameRandom((int)SplitMix(ref x));
    }

    public void Reseed(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var l = v.Length();
            if (l > 1e-3f) return v / l;
        }
    }
}

/// <summary>Static access to the running application's <see cref="GameRandom"/>.</summary>
public static class Rng
{
    private static GameRandom R => EngineRuntime.Current.Random;

    public static float Value => R.Value;

    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => R.Range(min, max);

    public static System.Numerics.Vector3 InsideUnitSphere() => R.InsideUnitSphere();

    public static System.Numerics.Vector3 OnUnitSphere() => R.OnUnitSphere();

    public static void Reseed(int seed) => R.Reseed(seed);
}
