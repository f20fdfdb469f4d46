using BenchmarkDotNet.Attributes;

namespace Flume.Benchmarks.Game;

/// <summary>
/// One whole frame (1/60 s) of race number 7 (2000 m, 20 bots) in mid-race on the headless host: physics steps
/// due, input, followers, every racer's update, bots, race manager, UI and routines. Each iteration runs
/// <see cref="Frames"/> frames of the same race; a race that ended or nears the finish is replaced (from the
/// pool) between iterations, outside the measurement. <see cref="Drawn"/> false is the world of <c>flume simulate</c>,
/// true the window's (the renderer's own work aside).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames)]
public class RaceFrameBenchmarks
{
    private const int Frames = 240;

    private RaceBench _bench = null!;

    /// <summary>Whether the world is drawn.</summary>
    [Params(false, true)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new RaceBench(drawn: Drawn);
        _bench.WarmUp();
    }

    [IterationSetup]
    public void KeepRacing() => _bench.EnsureMidRace();

    [Benchmark]
    public void Frame() => _bench.Frame();
}
