using Flume.Game.Racers;

namespace Flume.Game.Race;

/// <summary>The scene's player racer for the race manager: its controller for standings, speed, revive and finish, its character for distance and speeds.</summary>
public sealed class ScenePlayerRacer : IRacePlayer
{
    public ScenePlayerRacer(PlayerController controller) => Controller = controller;

    /// <summary>The player's controller.</summary>
    public PlayerController Controller { get; }

    /// <summary>The player's character.</summary>
    public CharController Character => Controller.characterController;

    public float FollowerDistancePassed => Character.pathFollower.FollowerDistancePassed;
    public int currentRacePos => Controller.currentRacePos;
    public void SetRacePosition(int NewPos) => Controller.SetRacePosition(NewPos);
    public void SetRaceSpeed(float s) => Controller.SetRaceSpeed(s);
    public float raceSpeed => Character.raceSpeed;
    public float GetCurrentTotalSpeed() => Character.GetCurrentTotalSpeed();
    public void ReviveCharacter(float distance) => Controller.ReviveCharacter(distance);
    public float RaceFinishTime => Controller.RaceFinishTime;
    public int KilledAmount => Character.KilledAmount;
    public void DoFever() => Controller.DoFever();
}
