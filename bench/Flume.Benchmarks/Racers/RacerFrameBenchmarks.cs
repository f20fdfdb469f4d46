using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Game.Racers;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Benchmarks.Racers;

/// <summary>
/// A field of 21 racers riding a 2000 m track built from the real segment library, one whole headless frame at a
/// time: followers, placement rays, velocity samples, figures, the physics steps with their trigger volumes. The
/// racers are spread along the track and weave across the tube; they are put back near the start before they reach
/// the end, so every measured frame is a racing one. Zero bytes per frame is the aim.
/// </summary>
[MemoryDiagnoser]
public class RacerFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Racers = 21;

    private World _world = null!;
    private readonly List<CharController> _racers = new();
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        var data = LevelData.Open();
        var racers = RacerContent.ReadData(data);
        var track = TrackContent.ReadData(data);
        _world = new World(5);
        var manager = TrackContent.BuildTrack(_world, track);
        manager.InitScene(3, 2000f, generateNewScene: true);
        for (int i = 0; i < Racers; i++)
        {
            var racer = RacerContent.BuildRacer(_world, "Racer " + i, racers.bot, racers, track.deltaPosToMove);
            racer.InitCharacter(CharController.CharType.Bot);
            racer.MaxControlRotation = 60f;
            racer.SetFollowOffset(10f + i * 6f);
            racer.StartCharacter();
            _racers.Add(racer);
        }
        for (int i = 0; i < 120; i++) OneFrame();
    }

    /// <summary>One 1/60 s frame of the whole world with the field riding.</summary>
    [Benchmark]
    public float Frame60() => OneFrame();

    /// <summary>
    /// The followers' share of a frame alone: each racer's spline step and its follow update (placement ray, the
    /// transform writes and what they mark), with no physics step between frames.
    /// </summary>
    [Benchmark]
    public float Followers()
    {
        _time += Frame;
        for (int i = 0; i < _racers.Count; i++)
        {
            var r = _racers[i];
            r.ControlCharacter(50f * MathF.Sin(_time * 1.3f + i), 0f, false);
            var follower = r.pathFollower;
            if (follower.FollowerDistancePassed > 1800f)
            {
                r.SetFollowOffset(10f + i * 6f);
                follower.StartFollow();
            }
            follower.splineFollower.Advance(Frame);
            follower.FollowLoop();
        }
        return _racers[0].pathFollower.FollowerDistancePassed;
    }

    private float OneFrame()
    {
        _time += Frame;
        for (int i = 0; i < _racers.Count; i++)
        {
            var r = _racers[i];
            // Slow weaving: no step is fast enough to throw a racer out.
            r.ControlCharacter(50f * MathF.Sin(_time * 1.3f + i), 0f, false);
            if (r.pathFollower.FollowerDistancePassed > 1800f)
            {
                r.SetFollowOffset(10f + i * 6f);
                r.pathFollower.StartFollow();
            }
        }
        _world.Frame(Frame);
        return _racers[0].pathFollower.FollowerDistancePassed;
    }
}
