/*
 * Stands in for a bot in the race manager tests: settable properties let a test place the bot and
 * choose its speed, and the methods store their last argument or count their calls for the
 * asserts. The fake never advances its own distance, so standings stay put while time runs.
 */
using Flume.Game.PhysicsAndBots;
using Flume.Game.Race;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Race;

/// <summary>A bot as the race manager sees it, recording what it is told.</summary>
public sealed class FakeRaceBot : IRaceBot
{
    public FakeRaceBot(int index) => nickname = "Bot" + index;

    public float FollowerDistancePassed { get; set; }
    /// <summary>
    /// Starts at -1, which is no place, so that being put first (0) already counts as a change.
    /// </summary>
    public int currentRacePos { get; set; } = -1;
    public int PositionChanges { get; private set; }
    public float raceSpeed { get; set; }
    public float TotalSpeed { get; set; } = 20f;
    public float RaceFinishTime { get; set; }
    public bool FinishedRace { get; set; }
    public string nickname { get; set; }
    public CharController.CharacterStatus characterStatus { get; set; }

    /// <summary>The speed copied by the last CopySpeed, cleared by SetRaceSpeed (as the racer's own speed replaces it).</summary>
    public float? CopiedSpeed { get; private set; }

    public int LandAheadCount { get; private set; }
    /// <summary>
    /// Null until the first call, which lets a test tell "never moved" from "moved to 0".
    /// </summary>
    public float? RepositionedTo { get; private set; }
    public int ReviveCount { get; private set; }
    public float? DefaultControlAngle { get; private set; }
    public BotLogic.BotIteractionType? IteractionType { get; private set; }
    public int VisibilityChecks { get; private set; }

    public void SetRacePosition(int NewPos)
    {
        // A repeated place is ignored, so PositionChanges counts real moves and not updates.
        if (NewPos == currentRacePos) return;
        currentRacePos = NewPos;
        PositionChanges++;
    }

    public void SetRaceSpeed(float s)
    {
        raceSpeed = s;
        CopiedSpeed = null;
    }

    public float GetCurrentTotalSpeed() => TotalSpeed;

    public void ReviveCharacter(float distance)
    {
        FollowerDistancePassed = distance;
        characterStatus = CharController.CharacterStatus.OnTube;
        ReviveCount++;
    }

    /// <summary>
    /// Takes the other racer's speed at the moment of the call and leaves raceSpeed untouched.
    /// </summary>
    public void CopySpeed(IRaceRacer souceChar) => CopiedSpeed = souceChar.GetCurrentTotalSpeed();
    public void LandAheadPlayer() => LandAheadCount++;
    public void RepositionBehindPlayer(float pos) => RepositionedTo = pos;
    public void SetDefaultControlAngle(float angle) => DefaultControlAngle = angle;
    public void SetDefaultIteractionType(BotLogic.BotIteractionType iteractionType) => IteractionType = iteractionType;
    public void CheckTextVisibility() => VisibilityChecks++;
}
