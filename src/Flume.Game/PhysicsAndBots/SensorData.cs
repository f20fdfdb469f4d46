using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// The bot template's sensors: the frontal fan (boxes ahead of the follower frame, one every 22° around the
/// tube's axis, sensor i at 22 × (4 − i) degrees of control angle), the local fan (boxes in the body's frame:
/// 0 obstacles ahead, 1 racers on the side of increasing angle, 2 racers ahead, 3 racers on the other side) and the
/// inactive flight rig.
/// </summary>
public sealed class SensorData : ILevelDataChecked
{
    /// <summary>Physics layer of the sensors.</summary>
    [LevelDataRange(0, 31)]
    public int layer = 10;

    /// <summary>Layers the sensors never meet (their own, the tube's): only racers and obstacles matter to them.</summary>
    [LevelDataRange(0, 31)]
    public List<int> ignoreLayers = new() { 10, 8 };

    /// <summary>
    /// Layers the sensors look for: the racers' bodies, the obstacles and the trampolines' bot hints. Each fan is
    /// tested against the colliders on these layers only, not against everything along the track.
    /// </summary>
    [LevelDataRange(0, 31)]
    public List<int> seeLayers = new() { 9, 12, 13 };

    /// <summary>Number of frontal sensors (at least 9: the free-space search reads sensors 1 to count − 2).</summary>
    [LevelDataRange(9, 17)]
    public int frontalCount = 9;

    /// <summary>Degrees of control angle between neighbouring frontal sensors.</summary>
    [LevelDataRange(22, 22)]
    public float frontalDeltaAngle = 22f;

    /// <summary>Distance of a frontal sensor's centre from the tube's centre line, units.</summary>
    [LevelDataRange(0, 10)]
    public float frontalRadius = 3.2f;

    /// <summary>Distance of the frontal sensors' centres ahead of the follower frame, units.</summary>
    [LevelDataRange(0, 50)]
    public float frontalAhead = 7f;

    /// <summary>Size of a frontal sensor: across the tube, towards its axis, along it; units.</summary>
    [LevelDataRange(0.05, 50)]
    public Vector3 frontalSize = new(1.2f, 1.6f, 12f);

    /// <summary>The local sensors in index order: 0 obstacles ahead, 1 racers on the +x side, 2 racers ahead, 3 racers on the −x side.</summary>
    [LevelDataMinCount(4)]
    public List<SensorBoxData> local = new();

    /// <summary>Physics layer of the flight sensors.</summary>
    [LevelDataRange(0, 31)]
    public int flightLayer = 11;

    /// <summary>Number of flight sensors.</summary>
    [LevelDataRange(1, 15)]
    public int flightCount = 5;

    /// <summary>Yaw between neighbouring flight sensors, degrees.</summary>
    [LevelDataRange(0, 90)]
    public float flightDeltaAngle = 15f;

    /// <summary>Radius of a flight sensor and its distance ahead of the body, units.</summary>
    [LevelDataRange(0.05, 50)]
    public float flightRadius = 0.6f, flightAhead = 4f;

    public (string field, string problem)? Check()
    {
        if (flightLayer == layer) return (nameof(flightLayer), "must differ from the sensors' layer, which ignores the tube");
        return null;
    }
}
