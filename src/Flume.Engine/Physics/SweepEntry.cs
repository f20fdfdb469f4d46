using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A collider with a body in the sweep-and-prune list: its bounds, body and layer bits copied for a tight loop
/// (pairs of one body or of layers that ignore each other are dropped without touching the colliders).
/// </summary>
internal struct SweepEntry
{
    public Vector3 Min, Max;
    public Collider Collider;
    public Rigidbody Body;
    public uint LayerBit, IgnoredLayers;
}
