namespace Kavro.Protocol.Players;

/// <summary>xoshiro256** seeded through SplitMix64: fast, reproducible per seed, and with
/// unbiased bounded draws, so simulated matches replay exactly.</summary>
public sealed class Xoshiro256 : IRandomSource
{
    private ulong _s0, _s1, _s2, _s3;

    public Xoshiro256(ulong seed)
    {
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        _s2 = SplitMix(ref seed);
        _s3 = SplitMix(ref seed);
    }

    /// <summary>A generator for one match of a run: independent of thread scheduling.</summary>
    public static Xoshiro256 ForMatch(ulong runSeed, long matchIndex)
    {
        ulong x = runSeed ^ 0x9E3779B97F4A7C15UL;
        ulong a = SplitMix(ref x);
        ulong y = a + (ulong)matchIndex * 0xD1B54A32D192ED03UL;
        return new Xoshiro256(SplitMix(ref y));
    }

    public ulong NextUInt64()
    {
        ulong result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 0) throw new ArgumentOutOfRangeException(nameof(maxExclusive));
        // Lemire's multiply-shift with rejection: exactly uniform.
        ulong bound = (ulong)maxExclusive;
        UInt128 m = (UInt128)NextUInt64() * bound;
        ulong low = (ulong)m;
        if (low < bound)
        {
            ulong threshold = (0 - bound) % bound;
            while (low < threshold)
            {
                m = (UInt128)NextUInt64() * bound;
                low = (ulong)m;
            }
        }
        return (int)(m >> 64);
    }

    /// <summary>A fair die: 1..6, each value equally likely.</summary>
    public int RollDie() => Next(6) + 1;

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
