namespace Flume.Engine.Services;

/// <summary>
/// Everything outside the game that a world talks to, handed over in one piece: the desktop passes its
/// real services, tests pass the fakes from <c>Flume.Engine.Services.Fakes</c>. Without a sound output the
/// world is silent.
/// </summary>
public sealed class WorldServices
{
    /// <summary>Bundles one implementation of each service.</summary>
    public WorldServices(
        IPublisherService publisher,
        ILeaderboardService leaderboard,
        IHaptics haptics,
        IOperatingSystemInfo operatingSystem,
        IDeviceClock clock,
        ILog log,
        IAudio? audio = null)
    {
        ArgumentNullException.ThrowIfNull(publisher);
        ArgumentNullException.ThrowIfNull(leaderboard);
        ArgumentNullException.ThrowIfNull(haptics);
        ArgumentNullException.ThrowIfNull(operatingSystem);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        Publisher = publisher;
        Leaderboard = leaderboard;
        Haptics = haptics;
        OperatingSystem = operatingSystem;
        Clock = clock;
        Log = log;
        Audio = audio ?? new SilentAudio();
    }

    /// <summary>Adverts, rewarded videos, consent, cross-promotion, analytics and the A/B cohort.</summary>
    public IPublisherService Publisher { get; }

    /// <summary>The platform leaderboard.</summary>
    public ILeaderboardService Leaderboard { get; }

    /// <summary>Haptic feedback.</summary>
    public IHaptics Haptics { get; }

    /// <summary>Operating-system version.</summary>
    public IOperatingSystemInfo OperatingSystem { get; }

    /// <summary>The device's local date and time.</summary>
    public IDeviceClock Clock { get; }

    /// <summary>Log output.</summary>
    public ILog Log { get; }

    /// <summary>Sound effects, the water and the music.</summary>
    public IAudio Audio { get; }
}
