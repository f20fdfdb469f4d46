namespace Flume.Game.Core;

/// <summary>Race progress and the saved track of the current race; stored as JSON under "RaceSettings".</summary>
public sealed class RaceSettings
{
    /// <summary>
    /// The largest race number kept: winning there leaves it there, and a larger stored or asked-for number is
    /// read as this one, so the count never overflows into the negative numbers that index no table.
    /// </summary>
    public const int MaxRaceNum = 999_999;

    /// <summary>The longest saved track kept, in segments; a race uses a few dozen.</summary>
    public const int MaxSavedSceneLength = 1000;

    /// <summary>Stored and loaded; nothing in the game reads or changes it.</summary>
    public bool isJumpTutorialPassed = false;

    /// <summary>Races completed: the 0-based index of the next race (shown as RaceNum + 1).</summary>
    public int RaceNum = 0;

    /// <summary>The RaceNum that <see cref="lastSavedScene"/> was built for; another value means a new track.</summary>
    public int LastGeneratedRaceNum = -1;

    /// <summary>Tube colour index saved with the track.</summary>
    public int LastSavedColor = -1;

    /// <summary>The track's segment indices in order.</summary>
    public List<int> lastSavedScene = new();

    /// <summary>Results of the latest races, newest first, true meaning won.</summary>
    public List<bool> last10Plays = new();
}
