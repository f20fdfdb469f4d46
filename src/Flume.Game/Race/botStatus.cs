using Flume.Game.Racers;

namespace Flume.Game.Race;

/// <summary>One bot as it was when the player last left the tube; the revive puts it back from this.</summary>
public sealed class botStatus
{
    /// <summary>The bot's distance along the track, metres.</summary>
    public float passedDistance;

    /// <summary>The character's status: on the tube, or one of the kinds of jump.</summary>
    public CharController.CharacterStatus characterStatus;

    /// <summary>The bot's 0-based standing.</summary>
    public int racePos;
}
