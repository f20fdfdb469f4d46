using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.Splines;
using Flume.Game.Track;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Benchmarks.Track;

/// <summary>
/// Building a 2000 m race track from the real segment library: the first race (every segment instantiated)
/// and a later race built from the pool, which should allocate only the race's own sequence list.
/// </summary>
[MemoryDiagnoser]
public class TrackBuildBenchmarks
{
    private const float Length = 2000f;
    private static readonly TrackData Data = TrackContent.ReadData(LevelData.Open());

    private World _world = null!;
    private SceneManager_ _manager = null!;

    [IterationSetup(Target = nameof(FirstRace))]
    public void FreshWorld()
    {
        _world = new World(7);
        _manager = TrackContent.BuildTrack(_world, Data);
        Prepare();
    }

    /// <summary>The first race of a game: every segment is created from its template.</summary>
    [Benchmark]
    public float FirstRace()
    {
        _manager.InitScene(3, Length, generateNewScene: true);
        return _manager.SpawnedSceneLength;
    }

    [GlobalSetup(Target = nameof(PooledRace))]
    public void WarmWorld()
    {
        FreshWorld();
        _manager.InitScene(3, Length, generateNewScene: true);
    }

    /// <summary>A later race: the same sequence again, every segment taken from the pool.</summary>
    [Benchmark]
    public float PooledRace()
    {
        _manager.StopScene();
        Prepare();
        _manager.InitScene(3, Length, generateNewScene: true);
        return _manager.SpawnedSceneLength;
    }

    private void Prepare()
    {
        _world.Random = new GameRandom(7);
    }
}

/// <summary>One racer's follower on a 2000 m track, once a frame: toolkit advance plus the path follower's loop.</summary>
[MemoryDiagnoser]
public class PathFollowerBenchmarks
{
    private const float Frame = 1f / 60f;

    private SplineFollower _spline = null!;
    private PathFollower _follower = null!;
    private SceneManager_ _manager = null!;
    private int _updates;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(3);
        _manager = TrackContent.BuildTrack(world, TrackContent.ReadData(LevelData.Open()));
        _manager.InitScene(3, 2000f, generateNewScene: true);

        world.BeginBuild();
        var go = world.CreateObject("Racer");
        _spline = go.AddComponent<SplineFollower>();
        _follower = go.AddComponent<PathFollower>();
        _follower.splineFollower = _spline;
        world.EndBuild();
        _follower.SetFollowerUpdateCallback(() => _updates++);
        _follower.InitFollower(0);
        _follower.SetSpeed(30f);
        _follower.SetFollowOffsetDistance(8f);
        _follower.StartFollow();
    }

    /// <summary>One frame: advance along the current spline, then hand over, measure and report.</summary>
    [Benchmark]
    public float Frame60()
    {
        _spline.Advance(Frame);
        _follower.FollowLoop();
        if (!_follower.m_IsFollowing)
        {
            // Round again from the start, so every frame measured is a racing one.
            _follower.InitFollower(0);
            _follower.SetFollowOffsetDistance(8f);
            _follower.StartFollow();
        }
        return _follower.FollowerDistancePassed;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The hand-over to the racer is part of what is measured: it must have run.
        if (_updates == 0) throw new InvalidOperationException("the follower never called its update callback");
    }
}
