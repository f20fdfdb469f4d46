using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Track;

namespace Flume.Game.Tests.Track.Environments;

/// <summary>The real game with its environments, started at a chosen race (and stored environment), run until its menu is up.</summary>
internal static class EnvironmentGame
{
    /// <summary>In developer mode, but for a game given a cohort: developer mode asks the publisher for none.</summary>
    public static TestGame Start(int raceNum = 0, string cohort = "", int? storedEnvironment = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("RaceSettings", JsonRecordSerializer.ToJson(new RaceSettings { RaceNum = raceNum }));
        if (storedEnvironment is int e)
            store.SetString("EnvironmentParameters", JsonRecordSerializer.ToJson(new EnvironmentParameters { currentEnvironmentIndex = e }));
        var game = new TestGame(cohort: cohort, dev: cohort.Length == 0, store: store);
        Assert.True(game.RunUntil(() => !game.GameManager.LoadingCanvas.ActiveSelf, 5f), "the first race never got ready");
        return game;
    }

    public static EnvironmentManager Environments(this TestGame game) => game.GameManager.environmentManager;

    /// <summary>Names of the environment scenes whose roots are in the world now.</summary>
    public static List<string> LoadedEnvironmentRoots(this TestGame game) =>
        game.World.FindGameObjectsWithTag(EnvironmentController.EnvironmentTag).Select(g => g.Name).OrderBy(n => n).ToList();
}
