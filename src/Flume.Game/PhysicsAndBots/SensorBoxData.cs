using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>One box-shaped sensor in its carrier's frame: x across, y up from the tube wall, z forward; units.</summary>
public sealed class SensorBoxData
{
    /// <summary>Centre of the box.</summary>
    [LevelDataRange(-50, 50)]
    public Vector3 center;

    /// <summary>Size of the box.</summary>
    [LevelDataRange(0.05, 50)]
    public Vector3 size = Vector3.One;
}
