using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>A collider the sensor sets look for, with its bounds as of this step.</summary>
internal struct SensorTarget
{
    public Collider Collider;
    public Vector3 Min, Max;

    /// <summary>Min and max along the axis the targets are sorted on.</summary>
    public float Lo, Hi;
}
