namespace Flume.Game.Core;

/// <summary>How a shop item is obtained.</summary>
public enum ShopItemSellType
{
    Coins = 0,
    Achievement = 1,
}
