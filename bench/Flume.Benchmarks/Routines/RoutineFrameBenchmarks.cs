using System.Collections;
using BenchmarkDotNet.Attributes;
using Flume.Engine;

namespace Flume.Benchmarks.Routines;

/// <summary>
/// One world frame (1/60 s, physics step 0.02 s) with 100 routines running, as a race has: a third wait a
/// frame, a third wait seconds on a wait object they keep, a third wait for the physics step.
/// The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class RoutineFrameBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private const int RoutineCount = 100;

    private World _world = null!;
    private RoutineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        _host = _world.CreateObject("routines").AddComponent<RoutineHost>();
        _host.StartRoutines(RoutineCount);
        // Let every routine pass its waits a few times, so pools and lists have reached their size.
        for (int i = 0; i < 120; i++) _world.Frame(FrameSeconds);
    }

    [Benchmark]
    public void FrameWith100Routines() => _world.Frame(FrameSeconds);

    [GlobalCleanup]
    public void Check()
    {
        if (_world.RunningRoutineCount != RoutineCount)
            throw new InvalidOperationException($"{_world.RunningRoutineCount} routines running, expected {RoutineCount}.");
    }

    /// <summary>Owns the routines; counts their passes so the work cannot be optimised away.</summary>
    public sealed class RoutineHost : Behaviour
    {
        private readonly WaitForSeconds _tick = new(0.05f);
        public long Passes;

        public void StartRoutines(int count)
        {
            for (int i = 0; i < count; i++)
            {
                switch (i % 3)
                {
                    case 0: StartRoutine(EveryFrame()); break;
                    case 1: StartRoutine(EverySeconds()); break;
                    default: StartRoutine(EveryStep()); break;
                }
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Passes++;
                yield return null;
            }
        }

        private IEnumerator EverySeconds()
        {
            while (true)
            {
                Passes++;
                yield return _tick;
            }
        }

        private IEnumerator EveryStep()
        {
            while (true)
            {
                Passes++;
                yield return Wait.FixedUpdate;
            }
        }
    }
}
