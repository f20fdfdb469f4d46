using BenchmarkDotNet.Attributes;

namespace Flume.Benchmarks.Physics;

/// <summary>
/// One physics step of a race: 21 kinematic racers with 200 sensor triggers between them, moving every step through
/// 30 tube volumes past 100 obstacle boxes (<see cref="TrackScale"/> multiplies the track: the cost should not grow
/// with it). <see cref="SensorLayers"/> keeps the sensors to racers and obstacles through the layer matrix.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private RaceField _field = null!;

    [Params(1, 10)]
    public int TrackScale { get; set; }

    [Params(false, true)]
    public bool SensorLayers { get; set; }

    [GlobalSetup]
    public void Setup() => _field = new RaceField(TrackScale, sensorLayers: SensorLayers);

    [Benchmark]
    public void Step() => _field.Step();
}
