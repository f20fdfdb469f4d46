using Flume.Game.Progression;

namespace Flume.Game.Core;

/// <summary>One achievement as the level designer sets it up (not stored): the counter it watches and its goal.</summary>
public sealed class AchievementItem
{
    /// <summary>The counter the achievement watches.</summary>
    public AchievementTypes Type;

    /// <summary>The goal: the counter value that completes the achievement.</summary>
    public int XValue;
}
