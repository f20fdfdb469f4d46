using System.Numerics;
using Flume.Engine;
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Race;
using Flume.Game.Racers;
using Flume.Game.Tests.Racers;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.PhysicsAndBots;

/// <summary>
/// The racer test scene (one straight tube, the registry, racers from data/racer.json) with the bots' part on top:
/// the referee, a race manager holding only the race number and difficulty (its routines never run), the bot manager
/// and bots built by the real bot content from data/bots.json.
/// </summary>
internal sealed class BotScene
{
    public BotScene(int seed = 1, int raceNum = 2, float tubeLength = 600f)
    {
        Racers = new RacerScene(seed);
        Racers.AddTube(Vector3.Zero, tubeLength);
        Racers.BuildTrack();
        Data = LevelData.Open().Get<BotsData>(BotContent.FileName);
        var world = World;
        world.BeginBuild();
        Referee = BotContent.CreateInteractionManager(world, Data.interactions, null);
        Race = world.CreateObject("RaceManager").AddComponent<RaceManager>();
        Race.RaceNum = raceNum;
        var template = BotContent.CreateBotTemplate(world, Data, Racers.Data, 0.5f);
        Manager = BotContent.CreateBotManager(world, Data, template, null);
        world.EndBuild();
        BotContent.SetSensorLayers(world, Data.sensors);
        Game.charsIteractionManager = Referee;
        Game.raceManager = Race;
        Game.botManager = Manager;
    }

    public RacerScene Racers { get; }
    public World World => Racers.World;
    public GameManager Game => Racers.Game;
    public BotsData Data { get; }
    public CharsIteractionManager Referee { get; }
    public RaceManager Race { get; }
    public BotManager Manager { get; }

    /// <summary>A bot added to the manager's list and set up as bot <paramref name="index"/> at <paramref name="offset"/> metres (not started).</summary>
    public BotController AddBot(int index, float offset = 20f)
    {
        var bot = BotContent.BuildBot(World, Data, Racers.Data, 0.5f);
        Manager.botControllers.Add(bot);
        bot.InitBot(index, offset);
        return bot;
    }

    /// <summary>The player's racer with its controller, registered and set up.</summary>
    public PlayerController AddPlayer() => Racers.AddPlayer();

    public void Step(int frames = 1) => Racers.Step(frames);

    public void RunSeconds(float seconds) => Racers.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Racers.RunUntil(condition, maxSeconds);

    /// <summary>Runs frames until at least one more physics step has happened.</summary>
    public void StepPhysics()
    {
        long steps = World.Time.FixedStepCount;
        while (World.Time.FixedStepCount == steps) Step();
    }
}
