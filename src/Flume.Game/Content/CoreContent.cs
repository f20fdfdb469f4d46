using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Content;

/// <summary>
/// Builds the game core's part of the scene: the data manager, the game controller with its screens and
/// texts, the touch surface, the settings strip, the colour manager and the frame-rate component.
/// </summary>
public static class CoreContent
{
    /// <summary>The game core's level data file.</summary>
    public const string FileName = "core.json";

    /// <summary>Reads and checks data/core.json (throws <see cref="LevelDataException"/>).</summary>
    public static CoreData ReadData(LevelData data) => data.Get<CoreData>(FileName);

    /// <summary>Creates the core managers; runs first, inside the scene build.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var data = ReadData(ctx.Data);
        var world = ctx.World;
        ctx.Managers = world.CreateObject("Managers");

        world.CreateObject("DataManager", ctx.Managers.Transform).AddComponent<DataManager>();

        var gmObject = world.CreateObject("GameManager", ctx.Managers.Transform);
        var gm = gmObject.AddComponent<GameManager>();
        gm.isDevMode = data.isDevMode || ctx.Options.DevMode;
        ctx.GameManager = gm;

        gm.marketingVersionManager = world.CreateObject("MarketingVersionManager", ctx.Managers.Transform).AddComponent<MarketingVersionManager>();
        world.CreateObject("FrameRate", ctx.Managers.Transform).AddComponent<FrameRate>();
    }

    /// <summary>Runs last, inside the scene build: what needs every other manager in place.</summary>
    public static void BuildLate(GameSceneContext ctx)
    {
    }
}
