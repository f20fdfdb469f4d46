/*
 * Runs batches of seeds on several jobs and compares the printed lines with what each seed gives
 * when run by itself. SimulatedRaces plays the run in process and parses its output; IsSummary
 * parts the closing summary from the race lines, and Facts turns a race line into text that can be
 * compared. The remaining tests cover a batch whose races get stuck and options that are refused.
 */
using System.Text.Json;
using Flume.Headless;

namespace Flume.Game.Tests.Headless;

public class SeedBatchTests
{
    // Every field of a race line but the wall-clock one and the seed.
    private static string Facts(JsonElement line) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name is not ("wallSeconds" or "seed")).Select(p => p.Name + "=" + p.Value.GetRawText()));

    private static bool IsSummary(JsonElement line) => line.TryGetProperty("summary", out _);

    [Fact]
    public void Seeds_played_at_once_print_in_seed_order_what_each_seed_plays_alone()
    {
        // LastSeed is included: seeds 5 to 8 with two races each give 8 lines. With 3 jobs for 4
        // seeds, one seed has to wait for a free job.
        var batch = new SimulateOptions { Races = 2, Seed = 5, LastSeed = 8, Jobs = 3 };
        var (code, lines) = SimulatedRaces.Run(batch);
        Assert.Equal(Simulation.ExitOk, code);
        var races = lines.Where(l => !IsSummary(l)).ToList();
        Assert.Equal(8, races.Count);
        Assert.Equal(new[] { 5, 5, 6, 6, 7, 7, 8, 8 }, races.Select(r => r.GetProperty("seed").GetInt32()));

        var alone = new List<JsonElement>();
        for (int seed = 5; seed <= 8; seed++)
            alone.AddRange(SimulatedRaces.Run(new SimulateOptions { Races = 2, Seed = seed }).lines.Where(l => !IsSummary(l)));
        // A run of one seed prints no seed field, which is why Facts leaves it out of the
        // comparison.
        Assert.All(alone, l => Assert.False(l.TryGetProperty("seed", out _)));
        Assert.Equal(alone.Select(Facts), races.Select(Facts));
        // The seeds really differ, so the order means something.
        Assert.True(races.Select(r => r.GetProperty("stateHash").GetString()).Distinct().Count() > 4);

        var summary = lines[^1];
        Assert.True(IsSummary(summary));
        Assert.Equal(4, summary.GetProperty("seeds").GetInt32());
        Assert.Equal(3, summary.GetProperty("jobs").GetInt32());
        Assert.Equal(8, summary.GetProperty("races").GetInt32());
        Assert.Equal(races.Count(r => r.GetProperty("result").GetString() == "finished"), summary.GetProperty("finished").GetInt32());
        // Compared to two decimals, since adding up doubles need not give exactly the same sum.
        Assert.Equal(races.Sum(r => r.GetProperty("simSeconds").GetDouble()), summary.GetProperty("simSeconds").GetDouble(), 2);
    }

    [Fact]
    public void A_stuck_seed_gives_its_exit_code_and_the_other_seeds_still_play()
    {
        // Race 1 from a fresh store ends well within 60 s; none ends within 5 s.
        var (code, lines) = SimulatedRaces.Run(new SimulateOptions { Races = 1, Seed = 1, LastSeed = 3, Jobs = 2, StuckAfterSeconds = 5 });
        Assert.Equal(Simulation.ExitStuck, code);
        Assert.Equal(new[] { 1, 2, 3 }, lines.Where(l => !IsSummary(l)).Select(r => r.GetProperty("seed").GetInt32()));
        // One stuck seed does not end the batch: all three are played and reported, and the
        // summary counts them.
        Assert.All(lines.Where(l => !IsSummary(l)), r => Assert.Equal("stuck", r.GetProperty("result").GetString()));
        Assert.Equal(3, lines[^1].GetProperty("races").GetInt32());
    }

    /// <summary>
    /// The names only choose a case in the switch below; "no job" is the one that falls through to
    /// its default.
    /// </summary>
    public static TheoryData<string> BadBatches => new() { "last before first", "shared store", "no job" };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public void A_batch_that_cannot_run_is_refused_before_any_race(string bad)
    {
        var options = bad switch
        {
            "last before first" => new SimulateOptions { Seed = 4, LastSeed = 3 },
            "shared store" => new SimulateOptions { Seed = 1, LastSeed = 2, DataDir = Path.GetTempPath() },
            _ => new SimulateOptions { Seed = 1, LastSeed = 2, Jobs = 0 },
        };
        var output = new StringWriter();
        Assert.ThrowsAny<ArgumentException>(() => Simulation.Run(options, output));
        // Empty output shows that the options were refused before a race line was printed.
        Assert.Empty(output.ToString());
    }
}
