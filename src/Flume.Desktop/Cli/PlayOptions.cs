namespace Flume.Desktop.Cli;

/// <summary>What the <c>flume</c> command was asked to do when it opens the window.</summary>
/// <param name="DataDir">Folder of the progress store and logs; null for the default data folder.</param>
/// <param name="Cohort">A/B cohort the simulated publisher service reports; empty for none.</param>
/// <param name="Dev">Developer mode of the game.</param>
/// <param name="Marketing">The marketing build of the game.</param>
/// <param name="Seed">Seed of the world's random source; null picks one from the clock.</param>
/// <param name="WindowWidth">Window width in pixels.</param>
/// <param name="WindowHeight">Window height in pixels.</param>
/// <param name="Fullscreen">Start in fullscreen.</param>
/// <param name="Autoplay">Let the game's autoplay player drive.</param>
/// <param name="ExitAfterSeconds">Real seconds after which the window closes by itself; null never.</param>
/// <param name="ScreenshotPath">PNG written from the last frame just before exit; null for none.</param>
/// <param name="FrameStatsPath">JSON of frame-time statistics written at exit; null for none.</param>
/// <param name="Demo">Show the built-in renderer demo instead of the game.</param>
/// <param name="NoSound">Never open the audio device: the game runs silently.</param>
internal sealed record PlayOptions(
    string? DataDir,
    string Cohort,
    bool Dev,
    bool Marketing,
    int? Seed,
    int WindowWidth,
    int WindowHeight,
    bool Fullscreen,
    bool Autoplay,
    double? ExitAfterSeconds,
    string? ScreenshotPath,
    string? FrameStatsPath,
    bool Demo,
    bool NoSound = false);
