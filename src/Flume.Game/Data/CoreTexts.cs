/*
 * Holds interface texts that the level data reader fills by reflection, so each field name must
 * match its key under "texts" in data/core.json.
 */
namespace Flume.Game.Data;

/// <summary>The game core's interface texts (data/core.json "texts").</summary>
public sealed class CoreTexts
{
    /// <summary>
    /// With no optional or minimum-length mark on these fields, a missing key is a fault but an
    /// empty text is accepted.
    /// </summary>
    public string title = "";
    public string play = "";
    public string nicknamePlaceholder = "";
    public string loading = "";
    public string map = "";
    public string closeMap = "";
    public string raceCaption = "";
    public string gameOverTitle = "";
    public string killsCaption = "";
    public string revive = "";
    public string continueButton = "";
    public string raceCompletedTitle = "";
    public string releaseToStop = "";
    public string vibration = "";
    public string sound = "";
    public string music = "";
    public string privacy = "";
    public string leaderboard = "";
    public string marketing = "";
}
