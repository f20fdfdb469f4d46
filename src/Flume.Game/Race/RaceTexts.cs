namespace Flume.Game.Race;

/// <summary>Captions of the race display and the finish panel (data/race.json "texts").</summary>
public sealed class RaceTexts
{
    /// <summary>Caption of the kill counter.</summary>
    public string kills = "";

    /// <summary>Caption of the kill-combo bar.</summary>
    public string combo = "";

    /// <summary>Label of the fever button.</summary>
    public string fever = "";

    /// <summary>Label of the plain collect control.</summary>
    public string collect = "";

    /// <summary>Label of the collect-with-video control.</summary>
    public string collectWithVideo = "";

    /// <summary>The victory ribbon.</summary>
    public string victory = "";

    /// <summary>The most-kills marker.</summary>
    public string mostKills = "";

    /// <summary>Column headings of the finish table: racer, kills, coins.</summary>
    public string racerColumn = "";
    public string killsColumn = "";
    public string coinsColumn = "";

    /// <summary>Ends of the progress bar.</summary>
    public string start = "";
    public string finish = "";
}
