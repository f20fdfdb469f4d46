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

    /// <summary>Local date and time of the last counted play, in the device's date-and-time text; empty before the first.</summary>
    public string lastPlayTime = "";

    /// <summary>One skin item index per rewarded video watched for that skin (repeats allowed). No list until loading patches it.</summary>
    public List<int>? watchedRewardedVideos;
}
