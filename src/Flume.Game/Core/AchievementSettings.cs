namespace Flume.Game.Core;

/// <summary>Achievement counters; stored as JSON under "AchievementSettings".</summary>
public sealed class AchievementSettings
{
    /// <summary>Jumps made.</summary>
    public int totalJumps = 0;

    /// <summary>Rivals knocked out.</summary>
    public int totalKills = 0;

    /// <summary>Races finished in first place.</summary>
    public int totalFinishFirst = 0;

    /// <summary>Revives used.</summary>
    public int totalRevives = 0;

    /// <summary>Games played.</summary>
    public int totalGames = 0;

    /// <summary>Run of consecutive days played.</summary>
    public int totalConsecutive = 0;

    /// <summary>
    /// Local date and time of the last counted day, in the culture-invariant round-trip text of <see cref="Engine.Services.DeviceDateText"/>
    /// (2024-03-05T14:07:09.1234567, no zone), which reads back exactly as written; empty before the first day.
    /// </summary>
    public string lastPlayTime = "";

    /// <summary>One skin item index per rewarded video watched for that skin (repeats allowed). No list until loading patches it.</summary>
    public List<int>? watchedRewardedVideos;
}
