using BenchmarkDotNet.Attributes;

namespace Flume.Benchmarks.Physics;

/// <summary>
/// One physics step of a race: 21 kinematic racers with their sensor triggers, moving every step through 30 tube
/// volumes past 100 obstacle boxes (<see cref="TrackScale"/> multiplies the track: the cost should not grow with it).
/// <see cref="Sensors"/>: 200 sensor spheres meeting everything, the same kept to racers and obstacles through the
/// layer matrix, or the bots' rig of boxes on carrier bodies with 5000-triangle tube meshes beside the volumes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private RaceField _field = null!;

    [Params(1, 10)]
    public int TrackScale { get; set; }

    [Params(SensorSetup.Open, SensorSetup.Layered, SensorSetup.GameRig, SensorSetup.GameRigSet)]
    public SensorSetup Sensors { get; set; }

    [GlobalSetup]
    public void Setup()
        => _field = new RaceField(TrackScale, tubeMeshTriangles: Sensors is SensorSetup.GameRig or SensorSetup.GameRigSet ? 5000 : 0, sensors: Sensors);

    [Benchmark]
    public void Step() => _field.Step();
}
