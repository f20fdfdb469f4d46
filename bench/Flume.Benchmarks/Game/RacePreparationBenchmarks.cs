using BenchmarkDotNet.Attributes;

namespace Flume.Benchmarks.Game;

/// <summary>
/// Preparing a race of race number 7 (2000 m, 20 bots), from <c>OpenMenu</c> until <c>EnvironmentsReady</c> has
/// shown the menu: the first race of a game (the first frame: Start of the scene, the segment pool, every segment
/// made from its template) and a later race after one was played (segments from the pool, bots and track objects
/// destroyed and made anew).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class RacePreparationBenchmarks
{
    private RaceBench _bench = null!;

    [IterationSetup(Target = nameof(FirstRace))]
    public void FreshGame() => _bench = new RaceBench();

    [Benchmark]
    public bool FirstRace()
    {
        _bench.FirstFrame();
        _bench.RunUntilReady();
        return _bench.RaceReady;
    }

    // Compiles the code of a race at its final tier; each first race then gets a game of its own.
    [GlobalSetup(Target = nameof(FirstRace))]
    public void WarmCode() => new RaceBench().WarmUp();

    [GlobalSetup(Target = nameof(PooledRace))]
    public void PlayedGame()
    {
        _bench = new RaceBench();
        _bench.WarmUp();
    }

    // A race was played a little before each preparation, as in a real game.
    [IterationSetup(Target = nameof(PooledRace))]
    public void PlaySome()
    {
        if (_bench.RaceReady) _bench.StartFromMenu();
    }

    [Benchmark]
    public bool PooledRace()
    {
        _bench.OpenMenu();
        _bench.RunUntilReady();
        return _bench.RaceReady;
    }
}
