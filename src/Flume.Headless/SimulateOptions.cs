namespace Flume.Headless;

/// <summary>What <c>flume simulate</c> plays.</summary>
public sealed class SimulateOptions
{
    /// <summary>Races to play, at least 1.</summary>
    public int Races { get; init; } = 1;

    /// <summary>Seed of the world's random source (with <see cref="LastSeed"/>, the first seed).</summary>
    public int Seed { get; init; }

    /// <summary>
    /// When set, every seed from <see cref="Seed"/> to this one plays its own run of <see cref="Races"/> races in a
    /// world of its own, on up to <see cref="Jobs"/> threads; the progress then stays in memory (no <see cref="DataDir"/>).
    /// </summary>
    public int? LastSeed { get; init; }

    /// <summary>Threads a batch of seeds runs on at most (default: the machine's cores).</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Folder of the progress store (SQLite); null plays on a fresh in-memory store.</summary>
    public string? DataDir { get; init; }

    /// <summary>Folder of the level data; null finds data/ as the game does.</summary>
    public string? LevelDataDir { get; init; }

    /// <summary>A/B cohort the headless publisher reports; empty for none.</summary>
    public string Cohort { get; init; } = "";

    /// <summary>When set, the stored race number is set to this before the first race.</summary>
    public int? FromRace { get; init; }

    /// <summary>Developer mode of the game.</summary>
    public bool Dev { get; init; }

    /// <summary>Marketing build: races with the stored marketing settings (field, spacing, skins), no banners or interstitials.</summary>
    public bool Marketing { get; init; }

    /// <summary>Simulated seconds one race may take before it counts as stuck.</summary>
    public double StuckAfterSeconds { get; init; } = Simulation.StuckSeconds;

    /// <summary>Rough input on top of the autoplay player (<see cref="InputFuzzer"/>), checking every transform after each frame.</summary>
    public bool Fuzz { get; init; }

    /// <summary>These options for one seed's run of a batch.</summary>
    internal SimulateOptions ForSeed(int seed) => new()
    {
        Races = Races,
        Seed = seed,
        LevelDataDir = LevelDataDir,
        Cohort = Cohort,
        FromRace = FromRace,
        Dev = Dev,
        Marketing = Marketing,
        StuckAfterSeconds = StuckAfterSeconds,
        Fuzz = Fuzz,
    };
}
