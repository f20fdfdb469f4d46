using Flume.Engine;
using Flume.Engine.Services;

namespace Flume.Headless;

/// <summary>
/// The services of a headless run (simulate, and the default of a hand-built scene): the headless publisher,
/// a leaderboard that accepts every report, silent haptics, no Android level, a device clock that reads the
/// world's game time from a fixed start date, and a log.
/// </summary>
public sealed class HeadlessServices
{
    private HeadlessServices(World world, string cohort, ILog log)
    {
        Publisher = new HeadlessPublisherService(cohort);
        Clock = new GameTimeDeviceClock(new DateTime(2024, 1, 1, 12, 0, 0), world);
        // The leaderboard, haptics and Android level are the bare world's own: nothing to record there.
        WorldServices quiet = QuietServices.Create();
        Services = new WorldServices(Publisher, quiet.Leaderboard, quiet.Haptics, quiet.OperatingSystem, Clock, log);
    }

    /// <summary>
    /// Headless services for the game in <paramref name="world"/> (its clock reads the world's time) and
    /// <paramref name="cohort"/>, logging to <paramref name="log"/> (kept in memory when null).
    /// </summary>
    public static HeadlessServices Create(World world, string cohort = "", ILog? log = null) => new(world, cohort, log ?? new MemoryLog());

    /// <summary>The headless publisher.</summary>
    public HeadlessPublisherService Publisher { get; }

    /// <summary>The device clock.</summary>
    public GameTimeDeviceClock Clock { get; }

    /// <summary>The bundle a world takes.</summary>
    public WorldServices Services { get; }
}
