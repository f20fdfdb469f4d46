using System.Numerics;

namespace Flume.Engine.Tests.Core;

/// <summary>Tolerant comparisons for floats, vectors and rotations.</summary>
public static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same angle modulo 360 degrees.</summary>
    public static void Angle(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected} deg, got {actual} deg");

    /// <summary>Same rotation: both turn the three axes to the same directions (q and -q are equal).</summary>
    public static void Rotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            Assert.True(Vector3.Distance(e, a) <= tolerance, $"axis {axis}: expected {e}, got {a} (rotations {expected} vs {actual})");
        }
    }
}
