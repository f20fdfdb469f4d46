namespace Flume.Engine.Services.Fakes;

/// <summary>One fresh fake of each service, typed for the test, plus the bundle to give a world.</summary>
public sealed class FakeServices
{
    /// <summary>Creates the fakes with their default answers.</summary>
    public FakeServices()
    {
        Services = new WorldServices(Publisher, Leaderboard, Haptics, OperatingSystem, Clock, Log, Audio);
    }

    /// <summary>The scripted publisher service.</summary>
    public ScriptedPublisherService Publisher { get; } = new();

    /// <summary>The scripted leaderboard.</summary>
    public FakeLeaderboardService Leaderboard { get; } = new();

    /// <summary>The haptics recorder.</summary>
    public RecordingHaptics Haptics { get; } = new();

    /// <summary>The operating system (not Android by default).</summary>
    public FakeOperatingSystemInfo OperatingSystem { get; } = new();

    /// <summary>The hand-driven device clock.</summary>
    public ManualDeviceClock Clock { get; } = new();

    /// <summary>The sound recorder.</summary>
    public RecordingAudio Audio { get; } = new();

    /// <summary>The log, kept in memory.</summary>
    public MemoryLog Log { get; } = new();

    /// <summary>The fakes above as the bundle a world takes.</summary>
    public WorldServices Services { get; }
}
