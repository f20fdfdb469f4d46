/*
 * Stands in for the player: tests set distance, speed and kills directly, and the methods record
 * what the race manager or score code asked for.
 */
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

/// <summary>The player as the race manager and the score display see it, recording what it is told.</summary>
public sealed class FakeRacePlayer : IRacePlayer
{
    public float FollowerDistancePassed { get; set; }
    public int currentRacePos { get; set; } = -1;
    public float raceSpeed { get; set; }
    public float TotalSpeed { get; set; } = 20f;
    public float RaceFinishTime { get; set; }
    public int KilledAmount { get; set; }
    public float? RevivedAt { get; private set; }
    public int PositionChanges { get; private set; }
    public int FeversStarted { get; private set; }

    public void SetRacePosition(int NewPos)
    {
        // Repeating the current place does not count as a change.
        if (NewPos == currentRacePos) return;
        currentRacePos = NewPos;
        PositionChanges++;
    }

    public void SetRaceSpeed(float s) => raceSpeed = s;
    public float GetCurrentTotalSpeed() => TotalSpeed;

    public void DoFever() => FeversStarted++;

    public void ReviveCharacter(float distance)
    {
        // Kept apart from the distance, which a test can overwrite later; null means no revive
        // happened.
        RevivedAt = distance;
        FollowerDistancePassed = distance;
    }
}
