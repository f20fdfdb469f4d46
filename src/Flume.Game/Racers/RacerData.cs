
namespace Flume.Game.Racers;

/// <summary>The racer's level data (data/racer.json): the player's racer and control, the bot racer's tuning and the racers' looks.</summary>
public sealed class RacerData
{
    /// <summary>The player's racer.</summary>
    public RacerTuning player = new();

    /// <summary>The player's steering.</summary>
    public PlayerControlData playerControl = new();

    /// <summary>The racer part of the bot template.</summary>
    public RacerTuning bot = new();

    /// <summary>How the racers look.</summary>
    public RacerVisualsData visuals = new();
}
