namespace Flume.Game.Race;

/// <summary>One bot as it was when the player last left the tube; the revive puts it back from this.</summary>
public sealed class botStatus
{
    /// <summary>The bot's distance along the track, metres.</summary>
    public float passedDistance;

    /// <summary>The character's status (0 = on the tube; the others are the kinds of jump).</summary>
    public int characterStatus;

    /// <summary>The bot's 0-based standing.</summary>
    public int racePos;
}
