using System.Numerics;
using Flume.Engine.Splines;

namespace Flume.Engine.Tests.Splines;

/// <summary>Small worlds with one spline, and vector checks with a tolerance.</summary>
internal static class SplineFixture
{
    /// <summary>Straight spans of 1, 3 and 6 units: (0,0,0) → (0,0,1) → (3,0,1) → (3,0,7), length 10.</summary>
    public static readonly Vector3[] UnevenPolyline =
    {
        new(0, 0, 0), new(0, 0, 1), new(3, 0, 1), new(3, 0, 7),
    };

    public static SplineComputer Create(World world, ReadOnlySpan<Vector3> points, SplineComputer.SplineType type = SplineComputer.SplineType.Linear, string name = "spline")
    {
        var spline = world.CreateObject(name).AddComponent<SplineComputer>();
        spline.Type = type;
        spline.SetPoints(points);
        return spline;
    }

    /// <summary>A straight linear spline along +z from the origin, <paramref name="length"/> units long.</summary>
    public static SplineComputer Straight(World world, float length = 100f)
        => Create(world, new[] { Vector3.Zero, new Vector3(0, 0, length) });

    /// <summary>Unevenly spaced points on a gently descending, turning path (a slide-like curve).</summary>
    public static Vector3[] SlideCurve(int count)
    {
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * 0.45f;
            float r = 12f + 3f * MathF.Sin(i * 1.3f);
            pts[i] = new Vector3(r * MathF.Sin(a), -0.8f * i - 0.4f * (i % 3), r * (1f - MathF.Cos(a)) + 2f * i);
        }
        return pts;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (off by {Vector3.Distance(expected, actual)}, tolerance {tolerance}).");
    }

    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        float angle = Mathx.Angle(expected, actual);
        if (angle > degrees) Assert.Fail($"Rotations differ by {angle}° (tolerance {degrees}°).");
    }
}
