/*
 * Checks GameRandom, a seeded source of ints, floats, chances and points, through its public draws
 * and its static ToUnit conversion. Most tests seed a source with a fixed number, draw many values
 * in a loop and compare counts or extremes with bounds, so a result repeats from run to run. The
 * two Draws helpers turn a mixed series of draws into a flat array that whole sequences can be
 * compared by.
 */
using System.Numerics;
using Flume.Engine.Randomness;

namespace Flume.Engine.Tests.Randomness;

public sealed class GameRandomTests
{
    private static float[] Draws(int seed, int count) => Draws(new GameRandom(seed), count);

    /// <summary>
    /// Advances the given source by count rounds of six draws. Each kind of draw has its own slot
    /// in the round, and the order must stay the same for both sequences being compared, since
    /// every draw moves the shared state on.
    /// </summary>
    private static float[] Draws(GameRandom random, int count)
    {
        var draws = new float[count * 6];
        for (int i = 0; i < count; i++)
        {
            draws[i * 6] = random.Range(-10, 10);
            draws[i * 6 + 1] = random.Range(-1f, 1f);
            draws[i * 6 + 2] = random.Value;
            draws[i * 6 + 3] = random.InsideUnitSphere.X;
            draws[i * 6 + 4] = random.InsideUnitCircle.Y;
            draws[i * 6 + 5] = random.Chance(0.5f) ? 1 : 0;
        }
        return draws;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-123456)]
    public void The_same_seed_gives_the_same_sequence_and_other_seeds_another(int seed)
    {
        Assert.Equal(Draws(seed, 500), Draws(seed, 500));
        // One differing element is enough here; the neighbouring seed is used because a weak
        // seeding step would show up there first.
        Assert.NotEqual(Draws(seed, 500), Draws(seed + 1, 500));
    }

    [Fact]
    public void A_reseeded_source_draws_what_a_new_one_of_that_seed_does()
    {
        var random = new GameRandom(5);
        // Moves the state well away from its start, so the comparison passes only if Reseed
        // discards what these 50 rounds left behind.
        Draws(random, 50);
        random.Reseed(-123456);
        Assert.Equal(Draws(-123456, 500), Draws(random, 500));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(1, 6)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    public void Integer_ranges_include_both_ends_evenly(int a, int b)
    {
        var random = new GameRandom(42);
        // The bounds may come reversed: for (6, 1) the draws must still lie in 1 to 6.
        int min = Math.Min(a, b), max = Math.Max(a, b);
        // Both ends count, hence the + 1: -3 to 3 needs 7 slots, and (5, 5) needs one, which takes
        // all 2000 draws.
        var counts = new int[max - min + 1];
        const int perValue = 2000;
        for (int i = 0; i < perValue * counts.Length; i++)
        {
            int v = random.Range(a, b);
            Assert.InRange(v, min, max);
            counts[v - min]++;
        }
        // Each value must come up 1800 to 2200 times. An excluded end would leave its slot at 0
        // and fail.
        Assert.All(counts, count => Assert.InRange(count, perValue * 0.9, perValue * 1.1));
    }

    [Fact]
    public void The_full_integer_range_works()
    {
        var random = new GameRandom(7);
        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // This range holds 2^32 values, so a width worked out as max - min + 1 in 32 bits
            // would wrap to 0.
            int v = random.Range(int.MinValue, int.MaxValue);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.5f, 2.5f)]
    [InlineData(3f, -3f)]
    [InlineData(2f, 2f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void Float_ranges_stay_within_their_bounds(float a, float b)
    {
        var random = new GameRandom(3);
        float min = Math.Min(a, b), max = Math.Max(a, b);
        // Starting from the opposite extremes lets the first draw replace both.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(a, b);
            // For the widest case max - min overflows float to infinity. An infinite result fails
            // this check, and so does NaN, which compares below every number.
            Assert.InRange(v, min, max);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }
        // The draws spread over the whole range rather than clustering.
        if (min == 0f && max == 1f)
            Assert.True(lowest < 0.001f && highest > 0.999f);
    }

    [Fact]
    public void Unit_draws_reach_both_ends_exactly()
    {
        Assert.Equal(0f, GameRandom.ToUnit(0));
        Assert.Equal(0f, GameRandom.ToUnit(0xFF)); // the low bits are dropped
        Assert.Equal(1f, GameRandom.ToUnit(uint.MaxValue));
        // With 0 and 1 both reachable the middle need not be exact: 0x800000 / 0xFFFFFF is about
        // 0.50000003, hence the tolerance.
        Assert.Equal(0.5f, GameRandom.ToUnit(0x8000_0000), 1e-6f);
    }

    [Fact]
    public void Points_fall_inside_the_unit_sphere_and_circle_on_every_side()
    {
        var random = new GameRandom(11);
        // Collects the sign pattern of each point, so a full set has 8 octants for the sphere and
        // 4 quadrants for the circle.
        var sphereSides = new HashSet<(bool, bool, bool)>();
        var circleSides = new HashSet<(bool, bool)>();
        Vector3 sum = default;
        for (int i = 0; i < 4000; i++)
        {
            var p = random.InsideUnitSphere;
            var q = random.InsideUnitCircle;
            Assert.True(p.LengthSquared() <= 1f);
            Assert.True(q.LengthSquared() <= 1f);
            sphereSides.Add((p.X > 0, p.Y > 0, p.Z > 0));
            circleSides.Add((q.X > 0, q.Y > 0));
            sum += p;
        }
        Assert.Equal(8, sphereSides.Count);
        Assert.Equal(4, circleSides.Count);
        // Points spread evenly through the sphere average out near its centre; for 4000 of them
        // the mean is typically about 0.012 long, so 0.05 leaves room while still catching a
        // lopsided spread.
        Assert.True((sum / 4000).Length() < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(-1f, 0, 0)]
    [InlineData(1f, 10000, 10000)]
    [InlineData(2f, 10000, 10000)]
    [InlineData(0.25f, 2300, 2700)]
    public void Chance_comes_true_as_often_as_asked(float p, int atLeast, int atMost)
    {
        var random = new GameRandom(5);
        int hits = 0;
        for (int i = 0; i < 10000; i++)
        {
            if (random.Chance(p))
                hits++;
        }
        // Probabilities at or below 0 must never hit and those at or above 1 must hit on all 10000
        // tries, even when a draw lands exactly on an end. For 0.25 about 2500 hits are expected,
        // give or take 200.
        Assert.InRange(hits, atLeast, atMost);
    }

    [Fact]
    public void Drawing_allocates_nothing()
    {
        var random = new GameRandom(9);
        random.InsideUnitSphere.ToString(); // warm up the JIT before measuring
        // The counter belongs to this thread, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sink = 0;
        for (int i = 0; i < 10000; i++)
        {
            sink += random.Range(0, 9) + random.Range(0f, 1f) + random.Value + random.InsideUnitSphere.X
                    + random.InsideUnitCircle.X + (random.Chance(0.5f) ? 1 : 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }
}
