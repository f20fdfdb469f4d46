using Flume.Engine;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track;

/// <summary>
/// A small headless scene with only the track: the track manager and its segment templates, built from the
/// real data/track.json or from a hand-made record. Races are built by setting the race inputs and calling
/// the manager as the game flow does.
/// </summary>
internal sealed class TrackScene
{
    private static TrackData? _library;

    public TrackScene(int seed = 1, TrackData? data = null)
    {
        World = new World(seed);
        Data = data ?? Library;
        Manager = TrackContent.BuildTrack(World, Data);
    }

    /// <summary>The real segment library, read once.</summary>
    public static TrackData Library => _library ??= TrackContent.ReadData(LevelData.Open());

    public World World { get; }
    public TrackData Data { get; }
    public SceneManager_ Manager { get; }

    public List<TubeSceneController> Chain => Manager.tubeSceneControllers;

    /// <summary>Resets the last race (as the game's reset does) and builds race <paramref name="raceNum"/>.</summary>
    public void BuildRace(int raceNum, float sceneLength, bool generate = true)
    {
        Manager.StopScene();
        Manager.InitScene(raceNum, sceneLength, generate);
    }

    /// <summary>The middle types of the chain in order (start and finish left out).</summary>
    public List<int> MiddleTypes()
    {
        var types = new List<int>();
        foreach (var c in Chain)
            if (!c.isFirstScene && !c.isFinishScene) types.Add(c.TubeSceneIndex);
        return types;
    }

    /// <summary>A library of <paramref name="types"/> straight segments, each <paramref name="length"/> m in plan, without lead runs.</summary>
    public static TrackData Straights(int types, float length = 10f, List<int>? patterns = null)
    {
        var data = new TrackData
        {
            LevelPatterns = patterns ?? new List<int> { 1 },
            LevelPatterns360 = patterns ?? new List<int> { 1 },
            AccelerationCurve = new List<System.Numerics.Vector4> { new(0, 0, 0, 0), new(1, 1, 0, 0) },
            AccelerationDuration = 1f,
            shape = new TubeShapeSettings { endStraight = 0f },
            firstTube = Straight("Start", length, 0.05f),
            finishTube = Straight("Finish", length, 0.05f),
        };
        for (int i = 0; i < types; i++) data.middleTubes.Add(Straight($"T{i}", length, 0.05f));
        return data;
    }

    private static TubeSegmentData Straight(string name, float length, float grade) => new()
    {
        name = name,
        ObstaclesAvailable = true,
        pieces = new List<TubePathPiece> { new() { length = length, grade = grade } },
    };
}
