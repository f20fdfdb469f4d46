using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Benchmarks.Physics;

/// <summary>
/// A racer's trigger sphere against a tube's wall mesh (5000 triangles), one test per operation: riders sliding down
/// the wall at steps of a 30 m/s slide, each test starting from the triangle the rider's last one ended on, as the
/// pairs keep it. One rider in four flies clear of the wall, so its tests find nothing.
/// </summary>
[MemoryDiagnoser]
public class MeshTriggerBenchmarks
{
    private const int Riders = 16;
    private const int Steps = 64;

    private MeshCollider _wall = null!;
    private readonly Vector3[] _centres = new Vector3[Riders * Steps];

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(1);
        var go = world.CreateObject("tube");
        go.Transform.SetPositionAndRotation(new Vector3(10f, -5f, 30f), Mathx.Euler(5f, 20f, 0f));
        _wall = go.AddComponent<MeshCollider>();
        _wall.Mesh = BenchMeshes.Tube(along: 100, around: 25, radius: 4f, length: 120f);
        _wall.IsTrigger = true;
        _wall.RefreshShape();

        var random = new Random(6);
        for (int r = 0; r < Riders; r++)
        {
            float z = 5f + 60f * (float)random.NextDouble();
            float roll = (float)(random.NextDouble() * 2.0 - 1.0);
            float fromCentre = r % 4 == 3 ? 2.5f : 3.75f;
            for (int s = 0; s < Steps; s++)
            {
                // 0.5 m along and a little way round the wall per 60 Hz step.
                float zs = z + 0.5f * s;
                float a = roll + 0.02f * s;
                float bend = 6f * MathF.Sin(zs / 120f * 100f * 0.05f);
                var local = new Vector3(bend + fromCentre * MathF.Sin(a), -fromCentre * MathF.Cos(a), zs);
                _centres[r * Steps + s] = go.Transform.TransformPoint(local);
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Riders * Steps)]
    public int SphereOverlaps()
    {
        int hits = 0;
        for (int r = 0; r < Riders; r++)
        {
            int hint = -1;
            for (int s = 0; s < Steps; s++)
                if (_wall.SphereOverlaps(_centres[r * Steps + s], 0.41f, 0f, ref hint)) hits++;
        }
        return hits;
    }
}
