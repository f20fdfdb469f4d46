namespace Flume.Game.Core;

/// <summary>
/// The values of <see cref="GameManager.GameABMode"/>, each fixed at start-up from one cohort name the publisher
/// service reports (<see cref="ForCohort"/>); any other name is <see cref="Default"/>.
/// </summary>
public static class ABModes
{
    /// <summary>No test running: the game as it ships.</summary>
    public const int Default = 0;

    /// <summary>"adsfreq120303": interstitials at most every 30 s, the first after 120 s, every 3 games.</summary>
    public const int AdFrequency = 1;

    /// <summary>"noobstacle": boosters but no obstacles.</summary>
    public const int NoObstacle = 2;

    /// <summary>"smartbots": harder bots, an easier base difficulty, a wider gap scale, every finish a win.</summary>
    public const int SmartBots = 3;

    /// <summary>"tube360": the level patterns with 360 tubes.</summary>
    public const int Tube360 = 4;

    /// <summary>"fever": kills feed the kill combo and the fever button.</summary>
    public const int Fever = 5;

    /// <summary>"selectableMap": the map screen lets the player pick an unlocked environment.</summary>
    public const int SelectableMap = 6;

    /// <summary>The mode of the cohort named <paramref name="cohort"/> (compared exactly, case-sensitively).</summary>
    public static int ForCohort(string cohort) => cohort switch
    {
        Constants.ABTest.c_AdFrequency120303 => AdFrequency,
        Constants.ABTest.c_NoObstacle => NoObstacle,
        Constants.ABTest.c_SmartBots => SmartBots,
        Constants.ABTest.c_Tube360 => Tube360,
        Constants.ABTest.c_Fever => Fever,
        Constants.ABTest.c_SelectableMap => SelectableMap,
        _ => Default,
    };
}
