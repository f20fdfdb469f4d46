using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>What the sensor pass reads of one member of a <see cref="SensorSet"/> for every target near the set.</summary>
internal struct SensorMember
{
    /// <summary>The member's box in the body's frame (local units), when <see cref="Framed"/>.</summary>
    public Vector3 Min, Max;

    /// <summary>The layers the member's layer ignores.</summary>
    public uint Ignored;

    /// <summary>Whether the member has a box in the body's frame; if not it is tested in the world only.</summary>
    public bool Framed;
}
