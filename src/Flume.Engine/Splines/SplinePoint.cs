using System.Numerics;

namespace Flume.Engine.Splines;

/// <summary>A control point of a <see cref="SplineComputer"/>, in the owner's local space.</summary>
public struct SplinePoint
{
    /// <summary>Position in the owner's local space.</summary>
    public Vector3 Position;

    /// <summary>Roll of the curve's up vector about its tangent at this point, degrees (same sense as an Euler roll about z).</summary>
    public float Roll;

    /// <summary>Free per-point scale carried into evaluated samples (a tube's radius factor, say); 1 is neutral.</summary>
    public float Size;

    public SplinePoint(Vector3 position, float roll = 0f, float size = 1f)
    {
        Position = position;
        Roll = roll;
        Size = size;
    }

    public override readonly string ToString() => $"{Position} roll {Roll}° size {Size}";
}
