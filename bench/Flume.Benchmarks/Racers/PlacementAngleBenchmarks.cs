using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flume.Engine;

namespace Flume.Benchmarks.Racers;

/// <summary>
/// The angle reads of a racer's per-frame placement, over 64 frames the way a field rides them: the follower frame's
/// angles (whole, or the pitch and yaw a bot's control frame takes), the body's roll, and which side of the wall the
/// surface tilts to (through the arccosine, or on the cosine).
/// </summary>
public class PlacementAngleBenchmarks
{
    private const int Frames = 64;

    private readonly Quaternion[] _rotations = new Quaternion[Frames];
    private readonly Vector3[] _rights = new Vector3[Frames], _normals = new Vector3[Frames];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        for (int i = 0; i < Frames; i++)
        {
            // Down a winding slide: a little pitch, any heading, the roll of the control angle.
            _rotations[i] = Mathx.Euler(random.NextSingle() * 30f - 5f, random.NextSingle() * 360f, random.NextSingle() * 120f - 60f);
            _rights[i] = Mathx.Rotate(_rotations[i], Mathx.Right);
            Vector3 up = Mathx.Rotate(_rotations[i], Mathx.Up);
            _normals[i] = Vector3.Normalize(up + _rights[i] * (random.NextSingle() * 0.4f - 0.2f));
        }
    }

    [Benchmark(Baseline = true)]
    public float ToEuler()
    {
        float sum = 0f;
        foreach (Quaternion q in _rotations)
        {
            Vector3 e = Mathx.ToEuler(q);
            sum += e.X + e.Y;
        }
        return sum;
    }

    [Benchmark]
    public float ToEulerPitchYaw()
    {
        float sum = 0f;
        foreach (Quaternion q in _rotations)
        {
            Vector2 e = Mathx.ToEulerPitchYaw(q);
            sum += e.X + e.Y;
        }
        return sum;
    }

    [Benchmark]
    public float ToEulerRoll()
    {
        float sum = 0f;
        foreach (Quaternion q in _rotations) sum += Mathx.ToEulerRoll(q);
        return sum;
    }

    [Benchmark]
    public int SideByArccosine()
    {
        int right = 0;
        for (int i = 0; i < Frames; i++)
            if (Mathx.Angle(_rights[i], _normals[i]) > 90f) right++;
        return right;
    }

    [Benchmark]
    public int SideByCosine()
    {
        int right = 0;
        for (int i = 0; i < Frames; i++)
            if (Mathx.AngleOver90(_rights[i], _normals[i])) right++;
        return right;
    }
}
