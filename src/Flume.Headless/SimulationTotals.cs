namespace Flume.Headless;

/// <summary>What one simulate run (one seed) or a batch of runs added up to.</summary>
internal sealed class SimulationTotals
{
    /// <summary>Races that ended (finished, game over or stuck).</summary>
    public int Races, Finished, GameOvers;

    /// <summary>Simulated and wall-clock seconds.</summary>
    public double SimSeconds, WallSeconds;

    /// <summary>Bytes allocated during race frames after the start, and the number of those frames.</summary>
    public long RaceBytes, RaceFrames;

    /// <summary>The run's exit code (the first one that is not <see cref="Simulation.ExitOk"/> for a batch).</summary>
    public int ExitCode = Simulation.ExitOk;

    /// <summary>The fuzzed game's fault, if any (for a batch, the first seed's with one).</summary>
    public string? Fault;

    /// <summary>Whether the input was fuzzed, and what the fuzzers did.</summary>
    public bool Fuzzed;
    public long FuzzFrames, FuzzPointerEvents, FuzzPresses, FuzzTimeScaleChanges;

    public void AddFuzzCounts(InputFuzzer fuzzer)
    {
        Fuzzed = true;
        FuzzFrames += fuzzer.Frames;
        FuzzPointerEvents += fuzzer.PointerEvents;
        FuzzPresses += fuzzer.Presses;
        FuzzTimeScaleChanges += fuzzer.TimeScaleChanges;
    }

    /// <summary>Adds a seed's totals to a batch's; the seed's exit code and fault count when the batch has none yet.</summary>
    public void Add(SimulationTotals run, int seed)
    {
        Races += run.Races;
        Finished += run.Finished;
        GameOvers += run.GameOvers;
        SimSeconds += run.SimSeconds;
        RaceBytes += run.RaceBytes;
        RaceFrames += run.RaceFrames;
        if (ExitCode == Simulation.ExitOk) ExitCode = run.ExitCode;
        if (Fault == null && run.Fault != null) Fault = $"seed {seed}: {run.Fault}";
        Fuzzed |= run.Fuzzed;
        FuzzFrames += run.FuzzFrames;
        FuzzPointerEvents += run.FuzzPointerEvents;
        FuzzPresses += run.FuzzPresses;
        FuzzTimeScaleChanges += run.FuzzTimeScaleChanges;
    }
}
