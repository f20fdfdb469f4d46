using Flume.Desktop.Cli;
using Flume.Desktop.Demo;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Game.Data;
using Flume.Game.Scenes;
using Flume.Headless;

namespace Flume.Desktop.Hosting;

/// <summary>
/// Where the desktop hands over to the game: building the game scene in the window's world, and the
/// headless <c>flume simulate</c>. Nothing here touches the window library, so simulate never loads it.
/// </summary>
internal static class GameHook
{
    /// <summary>Creates the world of a window session and builds the game (or the renderer demo) in it.</summary>
    public static World CreateWorld(PlayOptions options, WorldServices services, IKeyValueStore store, string dataFolder)
    {
        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed);
        if (options.Demo)
        {
            DemoScene.Build(world);
            return world;
        }
        GameBootstrap.Build(world, new GameStartOptions
        {
            Seed = seed,
            Store = store,
            Services = services,
            DataFolder = dataFolder,
            DevMode = options.Dev,
            Marketing = options.Marketing,
            Autoplay = options.Autoplay,
        });
        return world;
    }

    /// <summary>Runs <c>flume simulate</c> (the game's own headless runner); returns the exit code.</summary>
    public static int Simulate(SimulateArgs args, TextWriter output, TextWriter error)
    {
        try
        {
            return Simulation.Run(new SimulateOptions
            {
                Races = args.Races,
                Seed = args.Seed,
                DataDir = args.DataDir,
                Cohort = args.Cohort,
                FromRace = args.FromRace,
                Dev = args.Dev,
                Marketing = args.Marketing,
                Fuzz = args.Fuzz,
                LastSeed = args.LastSeed,
                Jobs = args.Jobs ?? Environment.ProcessorCount,
            }, output, warnings: error);
        }
        catch (LevelDataException e)
        {
            error.WriteLine("flume: " + e.Message);
            return ExitCodes.BadLevelData;
        }
        catch (DataFolderException e)
        {
            return ExitCodes.Report(e, error);
        }
    }
}
