using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;

namespace Flume.Game.Race;

/// <summary>A bot racer as the race manager sees it: its controller, its bot logic and its character.</summary>
public interface IRaceBot : IRaceRacer
{
    /// <summary>The bot reached the end of the last tube.</summary>
    bool FinishedRace { get; }

    /// <summary>The bot's name in the finish table.</summary>
    string nickname { get; }

    /// <summary>The character's status: on the tube, or one of the kinds of jump.</summary>
    CharController.CharacterStatus characterStatus { get; }

    /// <summary>Makes the bot's follower move at exactly <paramref name="souceChar"/>'s current total speed.</summary>
    void CopySpeed(IRaceRacer souceChar);

    /// <summary>Drops the bot onto the track 50 m ahead of the player (ignored while it is already landing ahead).</summary>
    void LandAheadPlayer();

    /// <summary>Moves the bot's follower to <paramref name="pos"/> metres (ignored while it is landing ahead).</summary>
    void RepositionBehindPlayer(float pos);

    /// <summary>Sets the control angle the bot rides at when nothing else steers it, degrees.</summary>
    void SetDefaultControlAngle(float angle);

    /// <summary>Sets the bot logic's default interaction type.</summary>
    void SetDefaultIteractionType(BotLogic.BotIteractionType iteractionType);

    /// <summary>Asks the bot's position indicator to show or hide itself for the player's standing.</summary>
    void CheckTextVisibility();
}
