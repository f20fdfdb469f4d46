using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>The booster template's tuning and look (data/obstacles.json).</summary>
public sealed class BoosterData
{
    /// <summary>How far ahead of the player a booster starts, metres along the track.</summary>
    [LevelDataRange(0, 1000)]
    public float SpawnDistanceFromPlayer = 60f;

    /// <summary>A booster rides at the player's follow speed less this, metres per second.</summary>
    [LevelDataRange(0, 100)]
    public float BoosterSpeedLessFromPlayer = 4f;

    /// <summary>A booster's roll round the tube is random within ± this, degrees.</summary>
    [LevelDataRange(0, 100)]
    public float BoosterMaxAngle = 40f;

    /// <summary>Length and width of the booster pad, metres.</summary>
    [LevelDataRange(0.5, 10)]
    public float length = 3.2f, width = 2.2f;

    /// <summary>Pad colour and the colour of its arrows (which glow).</summary>
    public Color color, arrowColor;
}
