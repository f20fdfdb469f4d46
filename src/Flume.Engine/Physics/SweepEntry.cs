using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>A collider with a body in the sweep-and-prune list: its bounds copied for a tight loop.</summary>
internal struct SweepEntry
{
    public Vector3 Min, Max;
    public Collider Collider;
}
