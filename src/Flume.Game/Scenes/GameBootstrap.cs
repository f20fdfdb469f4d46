using Flume.Engine;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Game.Progression;

namespace Flume.Game.Scenes;

/// <summary>
/// The game's entry point for every host: the desktop window, simulate and the test fixture. Sets up the
/// services, the store and the level data for a world and builds the game scene in it. Throws
/// <see cref="LevelDataException"/> (one line naming the file and the field) when the level data is bad.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Creates a world seeded with <c>options.Seed</c> and builds the game in it.</summary>
    public static World Create(GameStartOptions options)
    {
        var world = new World(options.Seed);
        Build(world, options);
        return world;
    }

    /// <summary>
    /// Builds the game scene in <paramref name="world"/>, which should be new. The first frame then opens
    /// the menu and prepares the first race.
    /// </summary>
    public static GameSceneContext Build(World world, GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        // What the game reaches statically (the registry, the record cache) is this world's from here on.
        world.MakeCurrent();

        // Level data first: a bad file must stop the start before anything is written to the store.
        var data = LevelData.Open(options.LevelDataFolder);
        CoreContent.ReadData(data);

        var services = options.Services;
        var store = options.Store
            ?? (options.DataFolder != null ? new SqliteKeyValueStore(options.DataFolder, services.Log) : new MemoryKeyValueStore());
        var random = world.Random;
        world.Services = services;
        world.Store = store;
        world.DataFolder = options.DataFolder;
        MarketingVersionManager.isMarketingversion = options.Marketing;

        var ctx = new GameSceneContext(world, options, data, services, store, random);
        GameSceneBuilder.Build(ctx);

        if (options.FromRace is int race)
        {
            var settings = DataManager.GetRaceSettings();
            settings.RaceNum = Math.Clamp(race, 0, RaceSettings.MaxRaceNum);
            DataManager.SetRaceSettings(settings);
        }
        return ctx;
    }
}
