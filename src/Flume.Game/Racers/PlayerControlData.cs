using Flume.Game.Data;

namespace Flume.Game.Racers;

/// <summary>The designer-set values of the player's control: steering sensitivity, own speed and the pull back to the bottom of the tube.</summary>
public sealed class PlayerControlData
{
    /// <summary>Degrees of control angle for a drag across the whole screen width.</summary>
    [LevelDataRange(1, 1000)]
    public float Sensitivity = 150f;

    /// <summary>The player's own base speed (the racer's DefaultSpeed), units per second.</summary>
    [LevelDataRange(0, 100)]
    public float Speed = 8f;

    /// <summary>Gain of the bring-to-centre pull: degrees per second per degree of (smoothed) angle.</summary>
    [LevelDataRange(0, 100)]
    public float ControlBringToCenterSpeed = 4f;

    /// <summary>Rate at which the pull's smoothed angle follows the control angle, per second.</summary>
    [LevelDataRange(0, 100)]
    public float ControlBringToCenterReaction = 8f;
}
