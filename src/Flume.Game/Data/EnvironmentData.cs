namespace Flume.Game.Data;

/// <summary>The level data of the environments (data/environments.json): the themes in map order, the pool and the texts.</summary>
public sealed class EnvironmentData : ILevelDataChecked
{
    /// <summary>Texts of the map, the progress bar, the popup and the start and finish banners.</summary>
    public EnvironmentTexts texts = new();

    /// <summary>The finish pool, the same in every environment.</summary>
    public EnvironmentPoolData pool = new();

    /// <summary>Number of map entries (environment slots); entries beyond the environments in play show "coming soon".</summary>
    [LevelDataRange(1, 5)]
    public int mapEntries = 5;

    /// <summary>The environments in map order; the first three are in play for every player, all five for one cohort.</summary>
    [LevelDataMinCount(5)]
    public List<EnvironmentThemeData> environments = new();

    /// <summary>Names and scene names are unique.</summary>
    public (string field, string problem)? Check()
    {
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < environments.Count; i++)
        {
            var e = environments[i];
            if (!names.Add(e.environmentName)) return ($"environments[{i}].environmentName", "used twice");
            if (!scenes.Add(e.StartSceneName)) return ($"environments[{i}].StartSceneName", "used twice");
            if (!scenes.Add(e.EndSceneName)) return ($"environments[{i}].EndSceneName", "used twice");
        }
        return null;
    }
}
