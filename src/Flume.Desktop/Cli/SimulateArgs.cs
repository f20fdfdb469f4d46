namespace Flume.Desktop.Cli;

/// <summary>What <c>flume simulate</c> was asked to do.</summary>
/// <param name="Races">Races to play, at least 1.</param>
/// <param name="Seed">Seed of the first race's world (with <paramref name="LastSeed"/>, the first seed).</param>
/// <param name="DataDir">Folder of the progress store; null keeps the progress in memory only.</param>
/// <param name="Cohort">A/B cohort to play as; empty for none.</param>
/// <param name="FromRace">Race number to start from; null to continue from the stored progress.</param>
/// <param name="Dev">Developer mode of the game.</param>
/// <param name="Marketing">Marketing build: the stored marketing settings shape the races.</param>
/// <param name="Fuzz">Vary the autoplay player's inputs from the seed.</param>
/// <param name="LastSeed">When set, every seed from <paramref name="Seed"/> to this one plays its own run.</param>
/// <param name="Jobs">Seeds played at once; null for the machine's cores.</param>
internal sealed record SimulateArgs(int Races, int Seed, string? DataDir, string Cohort, int? FromRace, bool Dev, bool Marketing, bool Fuzz,
    int? LastSeed = null, int? Jobs = null);
