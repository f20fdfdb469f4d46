namespace Flume.Game.Race;

/// <summary>
/// One racer (the player or a bot) as the race manager and the score display see it: its controller's standing,
/// race speed, revive and finish time, and its character's distance and speeds. The scene's racers are reached
/// through an <see cref="IRaceField"/>, so standings and pacing work over whichever racers exist.
/// </summary>
public interface IRaceRacer
{
    /// <summary>Distance travelled from the track's start by the racer's path follower, metres; read every 0.1 s.</summary>
    float FollowerDistancePassed { get; }

    /// <summary>The racer's 0-based standing as last published (−1 before the first).</summary>
    int currentRacePos { get; }

    /// <summary>Publishes the racer's standing; the controller reacts only when it changed.</summary>
    void SetRacePosition(int NewPos);

    /// <summary>Sets the racer's pacing addend to its follower speed, units per second.</summary>
    void SetRaceSpeed(float s);

    /// <summary>The racer's current race-speed addend, units per second.</summary>
    float raceSpeed { get; }

    /// <summary>The racer's total follower speed (never below 5), units per second.</summary>
    float GetCurrentTotalSpeed();

    /// <summary>Puts the racer back on the track at <paramref name="distance"/> metres after a game over.</summary>
    void ReviveCharacter(float distance);

    /// <summary>Game-clock time at which the racer finished, seconds.</summary>
    float RaceFinishTime { get; }
}
