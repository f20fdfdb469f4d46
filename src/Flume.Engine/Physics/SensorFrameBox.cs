using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A sensor's box in its body's frame, and its shape there: what the sensor pass tests targets against before it
/// refreshes the sensor's world shape. Made from the sensor's local pose under the body's transform, and made again
/// when that pose changes. All in the frame's local units.
/// </summary>
internal struct SensorFrameBox
{
    /// <summary>The body's transform the box is in; null when there is none (not made yet, shape changed, or the sensor sits deeper).</summary>
    public Transform? Frame;

    /// <summary>The box around the shape.</summary>
    public Vector3 Min, Max;

    /// <summary>The shape: a box's centre, unit axes and half sizes, or a sphere's centre and radius (<c>Half.X</c>).</summary>
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;

    /// <summary>The sensor's local pose the box was made from.</summary>
    public Vector3 Position, Scale;
    public Quaternion Rotation;
}
