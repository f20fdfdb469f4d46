using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.Race;

/// <summary>The look of a fever coin (data/race.json, "feverCoin").</summary>
public sealed class FeverCoinData
{
    /// <summary>Radius of the coin's face, metres.</summary>
    [LevelDataRange(0.05, 3)]
    public float radius = 0.45f;

    /// <summary>Thickness of the coin, metres.</summary>
    [LevelDataRange(0.01, 1)]
    public float thickness = 0.1f;

    /// <summary>Half-size of the coin's trigger box, metres: a little more than the face, so a pass close by takes it.</summary>
    [LevelDataRange(0.05, 5)]
    public float pickUpRadius = 0.8f;

    /// <summary>Spin about the coin's up axis, degrees per second.</summary>
    [LevelDataRange(0, 2000)]
    public float rotationSpeed = 180f;

    /// <summary>Colour of the coin; it also glows a little in it.</summary>
    public Color color = new(1f, 0.8f, 0.2f);
}
