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
        Services = new WorldServices(Publisher, new HeadlessLeaderboardService(), new SilentHaptics(), new NoAndroid(), Clock, log);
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

    private sealed class HeadlessLeaderboardService : ILeaderboardService
    {
        public void SignIn(Action<bool> callback) => callback(true);
        public void ReportScore(int score, string boardId, Action<bool> callback) => callback(true);
        public void ShowLeaderboard() { }
    }

    private sealed class SilentHaptics : IHaptics
    {
        public void LightImpact() { }
        public void MediumImpact() { }
        public void Success() { }
        public void Failure() { }
    }

    private sealed class NoAndroid : IOperatingSystemInfo
    {
        public int AndroidApiLevel => 0;
    }
}
