using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>The burst shown where an obstacle broke (data/obstacles.json).</summary>
public sealed class BreakEffectData
{
    /// <summary>Pieces thrown at once.</summary>
    [LevelDataRange(1, 256)]
    public int count = 24;

    /// <summary>Speed of the pieces, metres per second.</summary>
    [LevelDataRange(0, 100)]
    public float speed = 7f;

    /// <summary>How long the pieces live, seconds.</summary>
    [LevelDataRange(0.05, 10)]
    public float lifetime = 0.9f;

    /// <summary>Size of a piece, metres.</summary>
    [LevelDataRange(0.01, 5)]
    public float size = 0.35f;

    /// <summary>Colour of the pieces.</summary>
    public Color color;
}
