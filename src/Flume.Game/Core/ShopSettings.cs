namespace Flume.Game.Core;

/// <summary>Owned and selected skins; stored as JSON under "ShopSettings".</summary>
public sealed class ShopSettings
{
    /// <summary>Item indices of the owned skins. No list until loading patches it (to the one entry 0).</summary>
    public List<int>? purchasedSkins;

    /// <summary>Item index of the selected skin.</summary>
    public int currentSkin = 0;
}
