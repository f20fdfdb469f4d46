using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A place in one layer's sorted sweep list, with the entry's bounds copied in: a sweep then reads one array front to
/// back, and it holds no references, so filling it each step costs no GC write barriers.
/// </summary>
internal struct SweepSlot
{
    public Vector3 Min, Max;

    /// <summary>Min and max along the sweep axis.</summary>
    public float Lo, Hi;

    /// <summary>This step's index of the entry's body among the bodies swept: equal for colliders of one body.</summary>
    public int Group;

    /// <summary>Place of the entry in the sweep list.</summary>
    public int Entry;
}
