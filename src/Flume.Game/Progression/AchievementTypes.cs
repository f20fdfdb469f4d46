/*
 * Selects an achievement's name text and counter, and reaches the shop's unlock check as an int.
 */
namespace Flume.Game.Progression;

/// <summary>The lifetime counter an achievement watches.</summary>
public enum AchievementTypes
{
    Free = 0,
    DoXKills = 1,
    JumpXTimes = 2,
    FinishFirstXTimes = 3,
    PlayXGames = 4,
    ReviveXTimes = 5,
    /// <summary>
    /// The three day-streak kinds share one value, totalConsecutive + 1.
    /// </summary>
    Play2Consecutive = 6,
    Play3Consecutive = 7,
    Play7Consecutive = 8,
    WatchXRewarded = 9,
}
