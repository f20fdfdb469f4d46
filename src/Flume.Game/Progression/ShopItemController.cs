using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// One tile of the skin shop: the skin's icon, the not-owned overlay, the price or the achievement progress,
/// the highlight of the shown item, the tick on the equipped one and the newly-unlocked badge. Pressing the
/// tile shows its skin.
/// </summary>
public sealed class ShopItemController : Behaviour
{
    /// <summary>The item's index in the catalogue.</summary>
    public int ItemIndex;

    /// <summary>The skin's display name.</summary>
    public string name = "";

    /// <summary>The skin's 3-D model, copied into the shop's preview.</summary>
    public Template skinModel = null!;

    /// <summary>The skin's icon (a picture name of the scene).</summary>
    public string Image = "";

    /// <summary>Shown while the skin is not owned.</summary>
    public GameObject InactiveOverlay = null!;

    /// <summary>Highlight of the shown item: owned, and not owned.</summary>
    public GameObject PresentingActiveContainer = null!, PresentingInactiveContainer = null!;

    /// <summary>Tick on the equipped skin.</summary>
    public GameObject CurrentSkinCheck = null!;

    /// <summary>Badge of a skin unlocked since it was last shown.</summary>
    public GameObject unlockedSign = null!;

    /// <summary>The price part and its text.</summary>
    public GameObject PriceWrapper = null!;

    /// <summary>The price in coins.</summary>
    public Text priceInCoins = null!;

    /// <summary>The achievement part and its progress bar.</summary>
    public GameObject AchievementWrapper = null!;

    /// <summary>Progress towards the achievement's goal, 0 to 1.</summary>
    public Slider achievementProgress = null!;

    /// <summary>The skin is owned.</summary>
    public bool isActive;

    /// <summary>The tile's button: shows this skin in the shop.</summary>
    public void ClickItem()
    {
        var shop = GameManager.self.Exists() ? GameManager.self.shopManager : null;
        if (shop.Exists()) shop!.SelectItem(ItemIndex);
    }

    /// <summary>Not owned: the overlay shows.</summary>
    public void MakeInactive()
    {
        isActive = false;
        Show(InactiveOverlay, true);
    }

    /// <summary>Owned: overlay, achievement and price parts hidden.</summary>
    public void MakeActive()
    {
        isActive = true;
        Show(InactiveOverlay, false);
        Show(AchievementWrapper, false);
        Show(PriceWrapper, false);
    }

    /// <summary>Draws the tile for <paramref name="item"/>: nothing more when owned, else its progress or price.</summary>
    public void InitShopItem(ShopItemSettings item, AchievementsManager? achievements)
    {
        if (isActive)
        {
            Show(AchievementWrapper, false);
            Show(PriceWrapper, false);
            return;
        }
        if (item.shopItemSellType == ShopItemSellType.Achievement)
        {
            Show(AchievementWrapper, true);
            Show(PriceWrapper, false);
            if (achievementProgress.Exists()) achievementProgress.Value = Progress(item, achievements);
            return;
        }
        Show(AchievementWrapper, false);
        Show(PriceWrapper, item.cost != 0);
        if (item.cost != 0 && priceInCoins.Exists()) priceInCoins.Content = item.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Current value ÷ goal of <paramref name="item"/>'s achievement (0 when it has none).</summary>
    public static float Progress(ShopItemSettings item, AchievementsManager? achievements)
    {
        if (!achievements.Exists() || achievements!.AchievementOf(item) is not { } a) return 0f;
        return a.XValue > 0 ? (float)achievements.GetAchievementCurentValue(a, item) / a.XValue : 1f;
    }

    /// <summary>The tick of the equipped skin.</summary>
    public void MakeSelected() => Show(CurrentSkinCheck, true);

    /// <summary>Removes the tick.</summary>
    public void RemoveSelected() => Show(CurrentSkinCheck, false);

    /// <summary>Highlights the tile as the shown item (owned or not); the newly-unlocked badge goes.</summary>
    public void MakePresenting()
    {
        Show(PresentingActiveContainer, isActive);
        Show(PresentingInactiveContainer, !isActive);
        Show(unlockedSign, false);
    }

    /// <summary>Removes the highlight.</summary>
    public void RemovePresenting()
    {
        Show(PresentingActiveContainer, false);
        Show(PresentingInactiveContainer, false);
    }

    /// <summary>Unlocked by an achievement: owned, with the newly-unlocked badge.</summary>
    public void ItemUnlocked()
    {
        MakeActive();
        Show(unlockedSign, true);
    }

    private static void Show(GameObject? part, bool on)
    {
        if (part.Exists()) part!.SetActive(on);
    }
}
