namespace Flume.Game.Data;

/// <summary>The environments' texts (data/environments.json).</summary>
public sealed class EnvironmentTexts
{
    /// <summary>Title of the unlocked popup.</summary>
    public string unlockedTitle = "NEW MAP UNLOCKED!";

    /// <summary>The popup's button.</summary>
    public string great = "GREAT!";

    /// <summary>Caption of a map entry not yet available.</summary>
    public string comingSoon = "COMING SOON";

    /// <summary>Caption of the progress bar.</summary>
    public string progress = "NEXT MAP";

    /// <summary>Banner over the start of the track.</summary>
    public string start = "START";

    /// <summary>Banner over the end of the track.</summary>
    public string finish = "FINISH";
}
