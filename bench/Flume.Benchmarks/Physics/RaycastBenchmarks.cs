using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Benchmarks.Physics;

/// <summary>
/// Ray casts like the racers' placement rays, one per operation: from the centre line towards the wall of a
/// 5000-triangle tube mesh, alone in its world (<see cref="Raycast"/>) and within a race's field of racers,
/// sensors, volumes, obstacles and 30 such tube meshes (<see cref="RaycastInRace"/>, masked to the tube layer; in
/// <see cref="RaycastInRig"/> the field of the bots' sensor rig, its track pieces laid out after being made, as the game does).
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Rays = 64;

    private PhysicsWorld _alone = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private RaceField _race = null!;
    private readonly Vector3[] _raceOrigins = new Vector3[Rays];
    private readonly Vector3[] _raceDirections = new Vector3[Rays];
    private RaceField _rig = null!;
    private readonly Vector3[] _rigOrigins = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(1);
        var mesh = BenchMeshes.Tube(along: 100, around: 25, radius: 4f, length: 120f);
        if (mesh.TriangleCount != 5000) throw new InvalidOperationException("The benchmark mesh must have 5000 triangles.");
        var go = world.CreateObject("tube");
        go.Tag = "tube";
        go.Transform.SetPositionAndRotation(new Vector3(10f, -5f, 30f), Mathx.Euler(5f, 20f, 0f));
        go.AddComponent<MeshCollider>().Mesh = mesh;
        _alone = world.Physics;

        var random = new Random(9);
        for (int i = 0; i < Rays; i++)
        {
            float z = 5f + 110f * (float)random.NextDouble();
            float bend = 6f * MathF.Sin(z / 120f * 100f * 0.05f);
            float roll = (float)(random.NextDouble() * Math.Tau);
            _origins[i] = go.Transform.TransformPoint(new Vector3(bend, 0f, z));
            _directions[i] = go.Transform.TransformDirection(new Vector3(MathF.Sin(roll), -MathF.Cos(roll), 0.1f));
        }

        _race = new RaceField(trackScale: 1, tubeMeshTriangles: 5000);
        for (int i = 0; i < Rays; i++)
        {
            Vector3 racer = _race.Bodies[i % RaceField.Racers].Position;
            float roll = (float)(random.NextDouble() * 2.0 - 1.0);
            _raceOrigins[i] = new Vector3(0f, 0f, racer.Z);
            _raceDirections[i] = new Vector3(MathF.Sin(roll), -MathF.Cos(roll), 0f);
        }

        _rig = new RaceField(trackScale: 1, tubeMeshTriangles: 5000, sensors: SensorSetup.GameRig);
        for (int i = 0; i < Rays; i++) _rigOrigins[i] = new Vector3(0f, 0f, _rig.Bodies[i % RaceField.Racers].Position.Z);
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float Raycast()
    {
        float sum = 0f;
        for (int i = 0; i < Rays; i++)
            if (_alone.Raycast(_origins[i], _directions[i], out RaycastHit hit, 10f)) sum += hit.Distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float RaycastInRace()
    {
        float sum = 0f;
        PhysicsWorld physics = _race.World.Physics;
        int mask = LayerMask.Of(RaceField.TubeMeshLayer);
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(_raceOrigins[i], _raceDirections[i], out RaycastHit hit, 10f, mask)) sum += hit.Distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float RaycastInRig()
    {
        float sum = 0f;
        PhysicsWorld physics = _rig.World.Physics;
        int mask = LayerMask.Of(RaceField.TubeMeshLayer);
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(_rigOrigins[i], _raceDirections[i], out RaycastHit hit, 10f, mask)) sum += hit.Distance;
        return sum;
    }
}
