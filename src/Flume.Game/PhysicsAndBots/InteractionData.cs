using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>The tuning of the racer-contact referee (<see cref="CharsIteractionManager"/>).</summary>
public sealed class InteractionData
{
    /// <summary>Keys of the speed gain's shape: time 0..1, value, in tangent, out tangent.</summary>
    [LevelDataMinCount(2)]
    public List<Vector4> AccelerationCurve = new();

    /// <summary>Keys of the brake's shape: time 0..1, value, in tangent, out tangent.</summary>
    [LevelDataMinCount(2)]
    public List<Vector4> BrakingCurve = new();

    /// <summary>Peak speed gain of a racer hit from behind, units per second.</summary>
    [LevelDataRange(0, 100)]
    public float MaxAcceleration = 8f;

    /// <summary>Seconds an acceleration from behind lasts.</summary>
    [LevelDataRange(0.01, 30)]
    public float AccelerationDuration = 1.2f;

    /// <summary>Peak speed change of a brake, units per second (negative slows).</summary>
    [LevelDataRange(-100, 0)]
    public float MaxBraking = -7f;

    /// <summary>Seconds a brake lasts.</summary>
    [LevelDataRange(0.01, 30)]
    public float BrakingDuration = 0.8f;

    /// <summary>Multiplier on every bump force handed to a racer.</summary>
    [LevelDataRange(0, 100)]
    public float BumpForceK = 1f;

    /// <summary>Minimum (x) and maximum (y) force priority.</summary>
    [LevelDataRange(0, 1000)]
    public Vector2 MinMaxBumpForce = new(75f, 150f);

    /// <summary>Loss of a running bump's force per second (degrees per step).</summary>
    [LevelDataRange(0.01, 10000)]
    public float BumpForceDecreasingK = 40f;
}
