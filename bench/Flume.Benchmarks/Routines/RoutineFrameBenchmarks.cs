using System.Collections;
using BenchmarkDotNet.Attributes;
using Flume.Engine;

namespace Flume.Benchmarks.Routines;

/// <summary>
/// One world frame (1/60 s, physics step 0.02 s) with 100 routines running: a third wait a frame, a third wait
/// seconds on a wait object they keep, a third wait for the physics step. And the mix a race has (260 routines):
/// most wait a quarter of a second at a time (coins far from the camera), 40 spin at every end of frame, 25 run
/// once per physics step, a few wait a frame. The frames must not allocate.
/// </summary>
[MemoryDiagnoser]
public class RoutineFrameBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private const int RoutineCount = 100;

    private const int RaceMixCount = 260;

    private World _world = null!;
    private World _raceWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        _world.CreateObject("routines").AddComponent<RoutineHost>().StartRoutines(RoutineCount);
        _raceWorld = new World(1);
        _raceWorld.CreateObject("routines").AddComponent<RoutineHost>().StartRaceMix(RaceMixCount);
        // Let every routine pass its waits a few times, so pools and lists have reached their size.
        for (int i = 0; i < 120; i++)
        {
            _world.Frame(FrameSeconds);
            _raceWorld.Frame(FrameSeconds);
        }
    }

    [Benchmark]
    public void FrameWith100Routines() => _world.Frame(FrameSeconds);

    [Benchmark]
    public void FrameWithRaceMix() => _raceWorld.Frame(FrameSeconds);

    [GlobalCleanup]
    public void Check()
    {
        if (_world.RunningRoutineCount != RoutineCount)
            throw new InvalidOperationException($"{_world.RunningRoutineCount} routines running, expected {RoutineCount}.");
        if (_raceWorld.RunningRoutineCount != RaceMixCount)
            throw new InvalidOperationException($"{_raceWorld.RunningRoutineCount} routines running, expected {RaceMixCount}.");
    }

    /// <summary>Owns the routines; counts their passes so the work cannot be optimised away.</summary>
    public sealed class RoutineHost : Behaviour
    {
        private readonly WaitForSeconds _tick = new(0.05f);
        private readonly WaitForSeconds _quarter = new(0.25f);
        public long Passes;

        public void StartRoutines(int count)
        {
            for (int i = 0; i < count; i++)
            {
                switch (i % 3)
                {
                    case 0: StartRoutine(EveryFrame()); break;
                    case 1: StartRoutine(EverySeconds(_tick)); break;
                    default: StartRoutine(EveryStep()); break;
                }
            }
        }

        /// <summary>Starts the race's mix, the kinds interleaved as coins, racers and managers start through a race.</summary>
        public void StartRaceMix(int count)
        {
            for (int i = 0; i < count; i++)
            {
                switch (i % 13)
                {
                    case 0 or 6: StartRoutine(EveryEndOfFrame()); break;
                    case 3: StartRoutine(EveryStep()); break;
                    case 9 when i % 2 == 0: StartRoutine(EveryFrame()); break;
                    default: StartRoutine(EverySeconds(_quarter)); break;
                }
            }
        }

        private IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                Passes++;
                yield return Wait.EndOfFrame;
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

        // Each routine waits on the one wait object it is given, so none allocates one per pass.
        private IEnumerator EverySeconds(WaitForSeconds wait)
        {
            while (true)
            {
                Passes++;
                yield return wait;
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
