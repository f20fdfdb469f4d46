namespace Flume.Game.Data;

/// <summary>The game core's level data, data/core.json.</summary>
public sealed class CoreData
{
    /// <summary>The menu tips; the one shown is chosen by the number of races started.</summary>
    [LevelDataMinCount(1)]
    public List<string> tips = new();

    /// <summary>The tube colours a race can get; the first races use the fifth.</summary>
    [LevelDataMinCount(5)]
    public List<TubeColorData> tubeColors = new();

    /// <summary>The texts of the menu and the race screens.</summary>
    public CoreTexts texts = new();

    /// <summary>How the autoplay player plays.</summary>
    public AutoPlayData autoplay = new();

    /// <summary>Developer mode of the scene (no publisher calls, free revives); --dev turns it on too.</summary>
    [LevelDataOptional]
    public bool isDevMode;
}
