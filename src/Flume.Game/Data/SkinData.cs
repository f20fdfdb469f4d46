using Flume.Game.Core;

namespace Flume.Game.Data;

/// <summary>One skin of the catalogue: what the shop shows and what its model is built from.</summary>
public sealed class SkinData
{
    /// <summary>The display name ("Lifeguard").</summary>
    public string name = "";

    /// <summary>The model's id: names its template ("Skin.Lifeguard") and its icon picture ("skin icon Lifeguard").</summary>
    public string model = "";

    /// <summary>How the figure is built: proportions, material slots, outfit and gear.</summary>
    public SkinLookData look = new();

    /// <summary>How the skin is obtained: bought for coins (the default) or unlocked by an achievement.</summary>
    [LevelDataOptional]
    public ShopItemSellType sellType = ShopItemSellType.Coins;

    /// <summary>For a coin skin, its price in coins; 0 is free (owned from the first race).</summary>
    [LevelDataOptional]
    public int cost;

    /// <summary>For an achievement skin, the index of its achievement in data/progression.json.</summary>
    [LevelDataOptional]
    public int achievementIndex = -1;
}
