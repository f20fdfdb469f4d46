using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.Racers;

/// <summary>The racer's level data (data/racer.json): the player's racer and control, the bot racer's tuning and the figures' colours.</summary>
public sealed class RacerData
{
    /// <summary>The player's racer.</summary>
    public RacerTuning player = new();

    /// <summary>The player's steering.</summary>
    public PlayerControlData playerControl = new();

    /// <summary>The racer part of the bot template.</summary>
    public RacerTuning bot = new();

    /// <summary>Colour of the player's figure.</summary>
    public Color playerColor = new(1f, 0.45f, 0.1f);

    /// <summary>Colours the bots' figures are drawn from.</summary>
    [LevelDataMinCount(1)]
    public List<Color> botColors = new();

    /// <summary>Colour of every figure's head.</summary>
    public Color headColor = new(1f, 0.86f, 0.72f);

    /// <summary>Colour of the ring every bot's figure rides on.</summary>
    public Color ringColor = new(1f, 1f, 1f);

    /// <summary>Colour of the player's ring, so the player reads among the bots.</summary>
    public Color playerRingColor = new(1f, 0.82f, 0.25f);

    /// <summary>Colour of the goggles that show which way a figure faces.</summary>
    public Color gogglesColor = new(0.12f, 0.14f, 0.19f);

    /// <summary>Largest sideways lean of a figure while it steers, degrees.</summary>
    [LevelDataRange(0, 60)]
    public float figureMaxLean = 25f;

    /// <summary>Forward tilt of a figure in flight, degrees.</summary>
    [LevelDataRange(0, 90)]
    public float figureFlightTilt = 35f;
}
