using BenchmarkDotNet.Attributes;
using Flume.Engine;

namespace Flume.Benchmarks.Game;

/// <summary>
/// One physics step (0.02 s) of race number 7 (2000 m, 20 bots) in mid-race: every FixedUpdate (flight, speed
/// changes, bumps, bot steering, camera follow), the bodies, trigger and contact messages into the game, and the
/// routines waiting for the step. The steps of one iteration run without the frame's update phase, so the
/// followers hold still; between iterations the race moves on by a few real frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Steps)]
public class RacePhysicsStepBenchmarks
{
    private const int Steps = 240;
    private const float AdvanceSeconds = 0.5f;

    private RaceBench _bench = null!;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new RaceBench();
        _bench.WarmUp();
        _world = _bench.World;
    }

    [IterationSetup]
    public void MoveOn()
    {
        _bench.Run(AdvanceSeconds);
        _bench.EnsureMidRace();
    }

    /// <summary>The physics phase of World.Frame for a frame exactly one step long, and nothing else.</summary>
    [Benchmark]
    public void Step()
    {
        var time = _world.Time;
        time.BeginFrame(time.FixedDeltaTime / time.TimeScale);
        _world.RunPhysicsSteps();
    }
}
