using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.Services;
using Flume.Engine.Storage;

namespace Flume.Game.Core;

/// <summary>
/// What the running game talks to outside its components: the world, the services, the settings store,
/// the world's random source and the folder that holds the player's progress. Set by the bootstrap when a
/// game scene is built (<see cref="Attach"/>); when a world is created it falls back to quiet headless
/// defaults (an in-memory store, no-op services), so hand-built test scenes work without set-up.
/// </summary>
public static class GameHost
{
    private static World? _world;

    /// <summary>The world of the current game (the last one created).</summary>
    public static World World => _world ?? throw new InvalidOperationException("No world has been created yet.");

    /// <summary>True once a world exists.</summary>
    public static bool HasWorld => _world != null;

    /// <summary>Publisher, leaderboard, haptics, operating system, device clock and log (the world's).</summary>
    public static WorldServices Services => World.Services;

    /// <summary>The key-value settings store behind <see cref="DataManager"/> (the world's).</summary>
    public static IKeyValueStore Store => World.Store;

    /// <summary>The world's one seeded random source. Game code draws every random number from it.</summary>
    public static GameRandom Random => World.Random;

    /// <summary>Folder of the player's progress (the store's folder); null for an in-memory store.</summary>
    public static string? DataFolder => World.DataFolder;

    /// <summary>The log of the services.</summary>
    public static ILog Log => Services.Log;

    /// <summary>True once the application was asked to quit.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Raised when the application is asked to quit; the host closes its window on it. Listeners stay across worlds.</summary>
    public static event Action? QuitRequested;

    /// <summary>Uses these services, store, random source and progress folder for the game in <paramref name="world"/>.</summary>
    public static void Attach(World world, WorldServices services, IKeyValueStore store, GameRandom random, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(random);
        _world = world;
        world.Random = random;
        world.Services = services;
        world.Store = store;
        world.DataFolder = dataFolder;
    }

    /// <summary>Asks the host to quit the application. Runs the quit listeners once.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    // Called by the statics reset when a world is created.
    internal static void ResetFor(World world)
    {
        _world = world;
        IsQuitting = false;
    }
}
