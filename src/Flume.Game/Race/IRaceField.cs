namespace Flume.Game.Race;

/// <summary>
/// The racers of the current race: the player (when there is one) and the bots in the bot manager's list order
/// (bot k has race id k; the player is id −1). Read by the race manager's routines and the score display.
/// </summary>
public interface IRaceField
{
    /// <summary>The player's racer, or null when the scene has none.</summary>
    IRacePlayer? Player { get; }

    /// <summary>Number of bots in the race.</summary>
    int BotCount { get; }

    /// <summary>Bot <paramref name="index"/>, 0 ≤ index &lt; <see cref="BotCount"/>.</summary>
    IRaceBot GetBot(int index);
}
