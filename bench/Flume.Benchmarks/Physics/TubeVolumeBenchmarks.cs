using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Benchmarks.Physics;

/// <summary>
/// A racer's trigger test against a tube volume like the game's (48 samples a metre apart along a bend, radius 5.2,
/// open over 216 degrees), one per operation: riders low on the wall at steps of a 30 m/s slide, each test starting
/// from the segment the rider's last one ended on, as the pairs keep it.
/// </summary>
[MemoryDiagnoser]
public class TubeVolumeBenchmarks
{
    private const int Tests = 1024;

    private TubeVolumeCollider _volume = null!;
    private Vector3[] _points = null!, _ups = null!;
    private readonly Vector3[] _centres = new Vector3[Tests];
    private readonly int[] _hints = new int[Tests];

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(2);
        var go = world.CreateObject("tube");
        go.Transform.SetPositionAndRotation(new Vector3(3f, -40f, 200f), Mathx.Euler(8f, 30f, 0f));
        _volume = go.AddComponent<TubeVolumeCollider>();
        _volume.Radius = 5.2f;
        _volume.SpanDegrees = 216f;
        var points = new Vector3[48];
        var ups = new Vector3[48];
        for (int i = 0; i < points.Length; i++)
        {
            // A quarter turn over the piece, sloping down.
            float a = i / 47f * MathF.PI * 0.5f;
            points[i] = new Vector3(30f * (1f - MathF.Cos(a)), -0.2f * i, 30f * MathF.Sin(a));
            ups[i] = Vector3.UnitY;
        }
        _volume.SetCentreLine(points, ups);
        _ = _volume.Contains(Vector3.Zero);
        _points = points;
        _ups = ups;

        // Riders one after another down the piece, each at its own angle up the wall, 0.6 m per step.
        var random = new Random(4);
        for (int i = 0; i < Tests; i++)
        {
            float along = (i * 0.6f) % 46f;
            int s = (int)along;
            Vector3 centre = Vector3.Lerp(points[s], points[s + 1], along - s);
            Vector3 dir = Vector3.Normalize(points[s + 1] - points[s]);
            Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            float angle = (float)(random.NextDouble() * 2.0 - 1.0) * 1.2f;
            Vector3 local = centre + (side * MathF.Sin(angle) - Vector3.UnitY * MathF.Cos(angle)) * 4.4f;
            _centres[i] = go.Transform.TransformPoint(local);
            _hints[i] = i == 0 ? -1 : s;
        }
    }

    /// <summary>Setting the piece's centre line again: what a volume costs when the track is built.</summary>
    [Benchmark]
    public void SetCentreLine() => _volume.SetCentreLine(_points, _ups);

    [Benchmark(OperationsPerInvoke = Tests)]
    public int SphereTest()
    {
        int hits = 0;
        for (int i = 0; i < Tests; i++)
        {
            int hint = _hints[i];
            if (_volume.SphereTest(_centres[i], 0.41f, wantContact: false, out _, out _, out _, ref hint)) hits++;
        }
        return hits;
    }
}
