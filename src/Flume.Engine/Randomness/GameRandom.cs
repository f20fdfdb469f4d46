using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Randomness;

/// <summary>
/// The world's one seeded random source (xoshiro128**): the same seed gives the same sequence on every
/// machine, so races replay exactly. Ranges include both ends. Nothing here allocates.
/// </summary>
public sealed class GameRandom
{
    // 2^24 - 1: dividing a 24-bit draw by it maps onto [0, 1] with both ends reachable exactly.
    private const float UnitDivisor = 16777215f;

    private uint _s0, _s1, _s2, _s3;

    /// <summary>Creates the source for <paramref name="seed"/>; any seed, zero included, is fine.</summary>
    public GameRandom(int seed) => Reseed(seed);

    /// <summary>Starts over as a new source for <paramref name="seed"/> would: for holders that learn their seed later.</summary>
    public void Reseed(int seed)
    {
        // Spread the seed over the 128-bit state with SplitMix64, as xoshiro's authors advise:
        // it never yields the all-zero state and nearby seeds give unrelated sequences.
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    /// <summary>The four 32-bit words of the generator's state (for checks that two runs drew alike).</summary>
    public (uint S0, uint S1, uint S2, uint S3) State => (_s0, _s1, _s2, _s3);

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included; swapped bounds are put in order.</summary>
    public int Range(int minInclusive, int maxInclusive)
    {
        if (minInclusive > maxInclusive)
            (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        ulong span = (ulong)((long)maxInclusive - minInclusive) + 1;
        if (span > uint.MaxValue)
            return (int)NextUInt();
        return (int)(minInclusive + (long)NextBelow((uint)span));
    }

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>], both ends possible; swapped bounds are put in order.</summary>
    public float Range(float min, float max)
    {
        if (min > max)
            (min, max) = (max, min);
        float t = Value;
        // Lerp written this way cannot overflow for wide ranges; the clamp absorbs the last ulp of rounding.
        float v = min * (1f - t) + max * t;
        return v < min ? min : v > max ? max : v;
    }

    /// <summary>A uniform float in [0, 1], both ends possible.</summary>
    public float Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ToUnit(NextUInt());
    }

    /// <summary>A uniform point inside or on the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform point inside or on the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>True with probability <paramref name="p"/> (0 never, 1 always; values outside [0, 1] act as the nearer end).</summary>
    public bool Chance(float p)
    {
        if (p >= 1f)
            return true;
        // A draw of exactly 0 must not count for p = 0, hence the strict comparison.
        return Value < p;
    }

    /// <summary>Maps 32 random bits onto [0, 1]: the top 24 bits, so every result is an exact float.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float ToUnit(uint bits) => (bits >> 8) / UnitDivisor;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Signed() => Value * 2f - 1f;

    // Lemire's multiply-and-reject: unbiased for every bound, usually without a division.
    private uint NextBelow(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
