using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Engine;
using Flume.Engine.Splines;

namespace Flume.Benchmarks.Splines;

/// <summary>
/// Per-frame spline work: evaluating a 40-point segment-sized curve and advancing a follower.
/// Both run every frame for every racer, so they must not allocate.
/// </summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private const int Queries = 64;

    private SplineComputer _spline = null!;
    private SplineFollower _follower = null!;
    private double[] _percents = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(1);
        var points = new SplinePoint[40];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * 0.3f;
            points[i] = new SplinePoint(new Vector3(15f * MathF.Sin(a), -0.7f * i, 4f * i), roll: 10f * MathF.Sin(i * 0.5f));
        }
        _spline = world.CreateObject("segment").AddComponent<SplineComputer>();
        _spline.SetPoints(points);
        _spline.Transform.SetPositionAndRotation(new Vector3(3, -20, 140), Mathx.Euler(0, 35, 0));
        _spline.RebuildImmediate();

        // Scattered over the spline by the golden ratio, so the searches do not hit one cached spot.
        _percents = new double[Queries];
        for (int i = 0; i < Queries; i++) _percents[i] = i * 0.6180339887 % 1.0;

        _follower = world.CreateObject("follower").AddComponent<SplineFollower>();
        _follower.Spline = _spline;
        _follower.FollowSpeed = 25f;
        _follower.Follow = true;
    }

    /// <summary>Evaluate at <see cref="Queries"/> scattered percents (position and full frame).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public Vector3 Evaluate()
    {
        Vector3 sum = default;
        for (int i = 0; i < _percents.Length; i++)
        {
            SplineSample s = _spline.Evaluate(_percents[i]);
            sum += s.Position + s.Up;
        }
        return sum;
    }

    /// <summary>One frame of a following racer: travel, evaluate, place the object.</summary>
    [Benchmark]
    public double FollowerAdvance()
    {
        if (_follower.Percent >= 1.0) _follower.SetPercent(0.0);
        _follower.Advance(1f / 60f);
        return _follower.Percent;
    }
}
