namespace Flume.Game.Core;

/// <summary>One shop item as the level designer sets it up (not stored).</summary>
public sealed class ShopItemSettings
{
    /// <summary>How the item is obtained.</summary>
    public ShopItemSellType shopItemSellType;

    /// <summary>For achievement items, the index of the achievement that unlocks it.</summary>
    public int achievementIndex;

    /// <summary>For coin items, the price in coins.</summary>
    public int cost;

    /// <summary>The item's tile in the shop (its item index, name, icon and model).</summary>
    public Progression.ShopItemController shopItemController = null!;
}
