namespace Flume.Game.Race;

/// <summary>The player's racer as the race manager and the score display see it.</summary>
public interface IRacePlayer : IRaceRacer
{
    /// <summary>Rivals the player knocked out in this race.</summary>
    int KilledAmount { get; }

    /// <summary>Starts the player's fever run: the fever coins, the racer and the camera.</summary>
    void DoFever();
}
