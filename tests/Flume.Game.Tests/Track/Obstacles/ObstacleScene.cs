using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track.Obstacles;

/// <summary>
/// A headless scene with a level track of straight segments of chosen lengths (start, middles, finish, each open or
/// closed to obstacles), the track manager and the obstacle manager, either with the real templates of
/// data/obstacles.json or with probe templates that record where the manager stood when it placed them.
/// </summary>
internal sealed class ObstacleScene
{
    private static ObstacleData? _obstacles;

    public ObstacleScene(float[] lengths, bool[]? open = null, int seed = 1, bool probes = false, int rightProbes = 1)
    {
        World = new World(seed);
        Data = Level(lengths);
        Track = TrackContent.BuildTrack(World, Data);
        Manager = ObstacleContent.BuildObstacles(World, Obstacles, LayerMask.Of(Data.tube.layer), SensorLayer, null, out var booster);
        Booster = booster;
        if (probes)
        {
            Manager.LeftObstacles = new[] { Probe("left") };
            Manager.CenterObstacles = new[] { Probe("center") };
            Manager.RightObstacles = Enumerable.Range(0, rightProbes).Select(i => Probe("right" + i)).ToArray();
        }
        // Entry k is the type at chain position k (entry 0 is never read): middle k is type k − 1.
        Track.FirstLevelScene = new[] { 0 }.Concat(Enumerable.Range(0, lengths.Length - 2)).ToList();
        Track.InitScene(0, 100_000f, false);
        if (open != null)
            for (int i = 0; i < open.Length; i++) Chain[i].ObstaclesAvailable = open[i];
    }

    /// <summary>The bots' sensor layer of data/bots.json: the only one that sees the trampolines' bot hints.</summary>
    public static int SensorLayer => BotContent.ReadData(LevelData.Open()).sensors.layer;

    /// <summary>The real obstacle data, read once.</summary>
    public static ObstacleData Obstacles => _obstacles ??= ObstacleContent.ReadData(LevelData.Open());

    public World World { get; }
    public TrackData Data { get; }
    public SceneManager_ Track { get; }
    public ObstacleTrampManager Manager { get; }
    public Template Booster { get; }
    public List<TubeSceneController> Chain => Track.tubeSceneControllers;

    /// <summary>Every probe placed: its list and the manager's distance and segment share at that moment.</summary>
    public List<(string list, float at, float localPercent)> Placed { get; } = new();

    private Template Probe(string list) => new("probe " + list, w =>
    {
        Placed.Add((list, Manager.currentPos, Manager.localPercent));
        var go = w.CreateObject("probe " + list);
        go.Tag = ObstacleContent.ObstacleContainerTag;
        return go;
    });

    // Level straight segments: start = lengths[0], middles, finish = the last; each middle is its own type.
    private static TrackData Level(float[] lengths)
    {
        var data = new TrackData
        {
            LevelPatterns = new List<int> { 1 },
            LevelPatterns360 = new List<int> { 1 },
            AccelerationCurve = new List<Vector4> { new(0, 0, 0, 0), new(1, 1, 0, 0) },
            AccelerationDuration = 1f,
            shape = new TubeShapeSettings { endStraight = 0f, baseGrade = 0f },
            firstTube = Straight("Start", lengths[0]),
            finishTube = Straight("Finish", lengths[^1]),
        };
        for (int i = 1; i < lengths.Length - 1; i++) data.middleTubes.Add(Straight("Middle" + i, lengths[i]));
        return data;
    }

    private static TubeSegmentData Straight(string name, float length) => new()
    {
        name = name,
        ObstaclesAvailable = true,
        pieces = new List<TubePathPiece> { new() { length = length, grade = 0f } },
    };
}
