using System.Numerics;

namespace Flume.Engine.Splines;

/// <summary>
/// A spline evaluated at one percent, in world space: an orthonormal frame whose forward axis is the
/// tangent, with <see cref="Rotation"/> = LookRotation(<see cref="Forward"/>, <see cref="Up"/>).
/// </summary>
public struct SplineSample
{
    /// <summary>World position, scene units.</summary>
    public Vector3 Position;

    /// <summary>Unit tangent in world space, pointing the way the percent grows (for a follower: its way of travel).</summary>
    public Vector3 Forward;

    /// <summary>Unit up axis in world space, at right angles to <see cref="Forward"/>, roll included.</summary>
    public Vector3 Up;

    /// <summary>Unit right axis in world space: Up × Forward in this left-handed space.</summary>
    public Vector3 Right;

    /// <summary>Orientation whose local z is <see cref="Forward"/> and local y is <see cref="Up"/>.</summary>
    public Quaternion Rotation;

    /// <summary>Where the sample lies, as a fraction of the spline's arc length (0 to 1).</summary>
    public double Percent;

    /// <summary>The control points' size interpolated to this place (1 when the points leave it at 1).</summary>
    public float Size;

    /// <summary>Same as <see cref="Forward"/>: the direction of the curve at this place.</summary>
    public readonly Vector3 Direction => Forward;

    public override readonly string ToString() => $"{Percent:0.####} at {Position} fwd {Forward} up {Up}";
}
