using Flume.Engine.Services;
using Flume.Engine.Storage;

namespace Flume.Game.Scenes;

/// <summary>How a game is started: by the desktop window, by simulate and by the test fixture.</summary>
public sealed class GameStartOptions
{
    /// <summary>Seed of the world's random source (used by <see cref="GameBootstrap.Create"/>).</summary>
    public int Seed { get; init; }

    /// <summary>The settings store. When null: SQLite in <see cref="DataFolder"/>, or in memory without a folder.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>The services of the host (the desktop's, the headless ones or the test fakes).</summary>
    public required WorldServices Services { get; init; }

    /// <summary>Folder of the player's progress (progress.db, recovered unreadable records); null for none.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder of the level data files; null finds data/ next to the executable or in the source tree.</summary>
    public string? LevelDataFolder { get; init; }

    /// <summary>Developer mode: no publisher-service calls, free revives.</summary>
    public bool DevMode { get; init; }

    /// <summary>Marketing build.</summary>
    public bool Marketing { get; init; }

    /// <summary>The autoplay player drives the game.</summary>
    public bool Autoplay { get; init; }

    /// <summary>When set, the stored race number is set to this before the first race.</summary>
    public int? FromRace { get; init; }
}
