using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A collider with a body in the sweep-and-prune list: its bounds (and their extent along the sweep axis), body and
/// layer bits copied for a tight loop (pairs of one body are dropped without touching the colliders).
/// </summary>
internal struct SweepEntry
{
    public Vector3 Min, Max;

    /// <summary>Min and max along the sweep axis.</summary>
    public float Lo, Hi;

    public Collider Collider;
    public Rigidbody Body;
    public uint LayerBit, IgnoredLayers;
}
