namespace Flume.Game.Race;

/// <summary>The player's racer as the race manager and the score display see it.</summary>
public interface IRacePlayer : IRaceRacer
{
    /// <summary>Rivals the player knocked out in this race.</summary>
    int KilledAmount { get; }
}
