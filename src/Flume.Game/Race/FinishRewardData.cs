using System.Numerics;
using Flume.Game.Data;

namespace Flume.Game.Race;

/// <summary>The finish burst (race.json "finishReward"): how many icons, how far and how fast they burst and fly.</summary>
public sealed class FinishRewardData
{
    /// <summary>Number of coin icons; the balance's count-up is built for 40.</summary>
    [LevelDataRange(1, 200)]
    public int icons;

    /// <summary>Edge of an icon, canvas units.</summary>
    [LevelDataRange(4, 400)]
    public float iconSize;

    /// <summary>Random spread of each icon's direction, ± degrees.</summary>
    [LevelDataRange(0, 360)]
    public float deltaAngleError;

    /// <summary>Smallest and largest burst distance, canvas units.</summary>
    public Vector2 maxMinExplodeDistance;

    /// <summary>Length of the burst, seconds of real time (each icon adds −0.1 … +0.3 s).</summary>
    [LevelDataRange(0.1, 10)]
    public float ExplodeDuration;

    /// <summary>Length of the flight into the balance, seconds of real time.</summary>
    [LevelDataRange(0.05, 10)]
    public float CollectDuration;

    /// <summary>Easing of the burst: keys (time 0..1, value, in tangent, out tangent).</summary>
    [LevelDataMinCount(2)]
    public List<Vector4> ExplodeSpeedCurve = new();

    /// <summary>Easing of the flight: keys (time 0..1, value, in tangent, out tangent).</summary>
    [LevelDataMinCount(2)]
    public List<Vector4> FinalCollectCurve = new();
}
