/*
 * Runs whole simulations in-process and checks the JSON summary each one ends with. Both tests go
 * through Simulate, which pairs the exit code with the last output line: one reads the memory
 * figures of a plain run, the other the input counts of a fuzzed one.
 */
using System.Text.Json;
using Flume.Game.Tests.Headless;
using Flume.Headless;

namespace Flume.Game.Tests.Robustness;

public class SimulateFuzzTests
{
    private static (int code, JsonElement summary) Simulate(SimulateOptions options)
    {
        var (code, lines) = SimulatedRaces.Run(options);
        return (code, lines[^1]);
    }

    [Fact]
    public void The_summary_tells_allocation_per_race_frame_peak_working_set_and_the_heap_after_the_last_race()
    {
        var (code, summary) = Simulate(new SimulateOptions { Races = 1, Seed = 4 });
        Assert.Equal(Simulation.ExitOk, code);
        Assert.True(summary.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        double heap = summary.GetProperty("gcHeapMBAfterLastRace").GetDouble();
        // The peak working set is the upper bound, so both figures must be in the same unit.
        Assert.InRange(heap, 0.1, summary.GetProperty("peakWorkingSetMB").GetDouble());
        Assert.False(summary.TryGetProperty("fuzzFrames", out _));
    }

    [Fact]
    public void A_fuzzed_run_plays_its_races_and_reports_its_input_and_no_fault()
    {
        var (code, summary) = Simulate(new SimulateOptions { Races = 3, Seed = 9, Fuzz = true });
        Assert.True(code == Simulation.ExitOk, summary.ToString());
        Assert.Equal(3, summary.GetProperty("races").GetInt32());
        // The property must be present and hold null; GetProperty throws if it is missing.
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("fuzzFault").ValueKind);
        Assert.True(summary.GetProperty("fuzzFrames").GetInt32() > 500);
        // Integer division: 601 frames need more than 300 pointer events.
        Assert.True(summary.GetProperty("fuzzPointerEvents").GetInt32() > summary.GetProperty("fuzzFrames").GetInt32() / 2);
        Assert.True(summary.GetProperty("fuzzPresses").GetInt32() > 0);
    }
}
