using Flume.Game.Core;

namespace Flume.Game.Data;

/// <summary>The progression's level data, data/progression.json: the achievements, the coin panel's reward, the shop preview and the texts.</summary>
public sealed class ProgressionData : ILevelDataChecked
{
    /// <summary>The achievements; a skin of data/shop.json names one by its index.</summary>
    [LevelDataMinCount(1)]
    public List<AchievementItem> achievements = new();

    /// <summary>Coins the coin panel grants per rewarded video watched to the end.</summary>
    [LevelDataRange(1, 100000)]
    public int coinsForRewardedVideo;

    /// <summary>Distance of the shop's 3-D preview in front of the camera, units.</summary>
    [LevelDataRange(1, 50)]
    public float previewDistance;

    /// <summary>Height of a skin model, units (the preview sizes it to its window from this).</summary>
    [LevelDataRange(0.1, 20)]
    public float previewModelHeight;

    /// <summary>Turning rate of the preview, degrees per second.</summary>
    [LevelDataRange(0, 360)]
    public float previewTurnDegreesPerSecond;

    /// <summary>The interface texts.</summary>
    public ProgressionTexts texts = new();

    public (string field, string problem)? Check()
    {
        for (int i = 0; i < achievements.Count; i++)
            if (achievements[i].XValue < 1) return ($"{nameof(achievements)}[{i}].{nameof(AchievementItem.XValue)}", "a goal must be at least 1");
        return null;
    }
}
