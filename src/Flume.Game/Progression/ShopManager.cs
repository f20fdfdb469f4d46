using System.Globalization;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.UI;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// The skin shop: the ownership rules of the catalogue (free items, buying for coins, unlocking by achievements
/// and by rewarded videos watched for an item), the equipped skin, and the shop screen with its tiles, the shown
/// skin's preview and the buy / get-coins / watch-video / play controls. Ownership and the equipped skin are
/// stored in <see cref="ShopSettings"/>, written at every change.
/// </summary>
public sealed partial class ShopManager : Behaviour
{
    /// <summary>The catalogue, indexed by item index (level data).</summary>
    public ShopItemSettings[] shopItemsSettings = Array.Empty<ShopItemSettings>();

    /// <summary>The item being shown in the shop.</summary>
    public int selectedItemIndex;

    /// <summary>
    /// The random source of the racers' looks (bots' skins and colour sets), apart from the world's so that what
    /// racers wear never changes how a race runs. Seeded from the world's seed.
    /// </summary>
    public Flume.Engine.Randomness.GameRandom skinRandom = new(0);

    /// <summary>The equipped entry; its tile's item index selects the player's look. None until the shop is prepared.</summary>
    public ShopItemSettings? currentSkin;

    /// <summary>Items unlocked by achievements since the scene was built (for simulate and tests).</summary>
    public int UnlockedCount { get; private set; }

    /// <summary>Items bought since the scene was built (for simulate and tests).</summary>
    public int BoughtCount { get; private set; }

    private GameManager? Game => GameManager.self.Exists() ? GameManager.self : null;

    private AchievementsManager? Achievements => Game?.achievementManager is { } a && a.Exists() ? a : null;

    private void Tap() => Game?.TriggerBtnTaptic();

    // ----- preparing -----

    /// <summary>When a race is prepared: hides the shop, mends bad stored data, grants the free items, refreshes the tiles.</summary>
    public void InitShop()
    {
        Show(shopCanvas, false);
        MendStoredRecord();
        InitItems();
        processPurchasedItems();
        selectedItemIndex = ItemIndexOf(currentSkin);
    }

    // A stored skin index outside the catalogue (an old or edited save) must not crash the shop: it falls back
    // to the first skin, which is owned, with a warning.
    private void MendStoredRecord()
    {
        if (shopItemsSettings.Length == 0) return;
        var record = DataManager.GetShopSettings();
        record.purchasedSkins ??= new List<int> { 0 };
        bool changed = false;
        int dropped = record.purchasedSkins.RemoveAll(i => i < 0 || i >= shopItemsSettings.Length);
        if (dropped > 0)
        {
            World.Services.Log.Warning($"stored ShopSettings owned {dropped} skin(s) outside the catalogue of {shopItemsSettings.Length}; dropped them");
            changed = true;
        }
        if (record.currentSkin < 0 || record.currentSkin >= shopItemsSettings.Length)
        {
            World.Services.Log.Warning($"stored ShopSettings equipped skin {record.currentSkin}, outside the catalogue of {shopItemsSettings.Length}; equipped skin 0");
            record.currentSkin = 0;
            changed = true;
        }
        if (changed && !record.purchasedSkins.Contains(0)) record.purchasedSkins.Add(0);
        if (changed) DataManager.SetShopSettings(record);
    }

    /// <summary>Every free coin item not yet owned becomes owned (record written); then every tile is drawn as not owned.</summary>
    public void InitItems()
    {
        var record = DataManager.GetShopSettings();
        record.purchasedSkins ??= new List<int> { 0 };
        bool granted = false;
        for (int i = 0; i < shopItemsSettings.Length; i++)
        {
            var item = shopItemsSettings[i];
            if (item.shopItemSellType != ShopItemSellType.Coins || item.cost != 0 || record.purchasedSkins.Contains(i)) continue;
            record.purchasedSkins.Add(i);
            granted = true;
        }
        if (granted) DataManager.SetShopSettings(record);
        for (int i = 0; i < shopItemsSettings.Length; i++) Tile(i)?.MakeInactive();
    }

    /// <summary>Redraws every tile from the record: owned ones, prices, progress; the equipped entry from the record.</summary>
    public void processPurchasedItems()
    {
        var record = DataManager.GetShopSettings();
        var owned = record.purchasedSkins;
        for (int i = 0; i < shopItemsSettings.Length; i++)
        {
            var tile = Tile(i);
            if (tile == null) continue;
            tile.RemoveSelected();
            tile.RemovePresenting();
            if (owned != null && owned.Contains(i)) tile.MakeActive();
        }
        var achievements = Achievements;
        for (int i = 0; i < shopItemsSettings.Length; i++) Tile(i)?.InitShopItem(shopItemsSettings[i], achievements);
        if (record.currentSkin >= 0 && record.currentSkin < shopItemsSettings.Length) currentSkin = shopItemsSettings[record.currentSkin];
    }

    // ----- the screen -----

    /// <summary>The menu's shop control: shows the shop on the equipped item.</summary>
    public void openShop()
    {
        Show(BuyBtnParticles, false);
        Tap();
        SetTexts(shopCurrentCoins, Balance());
        Show(shopCanvas, true);
        processPurchasedItems();
        selectedItemIndex = ItemIndexOf(currentSkin);
        if (selectedItemIndex < 0 || selectedItemIndex >= shopItemsSettings.Length) return;
        Tile(selectedItemIndex)?.MakeSelected();
        PresentSkin(selectedItemIndex, shopItemsSettings[selectedItemIndex]);
    }

    /// <summary>The close control: hides the shop and returns to the menu.</summary>
    public void closeShop()
    {
        Tap();
        Show(shopCanvas, false);
        Show(MenuShopBtnSign, false);
        Show(ShopBuySunRotating, false);
        Game?.CloseShop();
    }

    /// <summary>The play control: as closing.</summary>
    public void PlayBtnClick() => closeShop();

    /// <summary>Shows item <paramref name="Index"/> (a tile, the coin panel's return, the video reward).</summary>
    public void SelectItem(int Index)
    {
        if (Index < 0 || Index >= shopItemsSettings.Length) return;
        if (Index != selectedItemIndex) Show(ShopBuySunRotating, false);
        Tap();
        int previous = selectedItemIndex;
        selectedItemIndex = Index;
        PresentSkin(previous, shopItemsSettings[Index]);
    }

    /// <summary>Shows entry <paramref name="item"/> after <paramref name="previous"/>: highlight, name, preview, and the control that fits.</summary>
    public void PresentSkin(int previous, ShopItemSettings item)
    {
        Show(PlayButton, false);
        Show(BuyButton, false);
        Show(GetCoinsButton, false);
        Show(WatchRewardedVideoBtn, false);
        Tile(previous)?.RemovePresenting();
        var tile = item.shopItemController;
        if (tile.Exists()) tile.MakePresenting();

        SetTexts(SkinNameText, tile.Exists() ? tile.name : "");
        ReplacePreview(tile);

        bool owned = tile.Exists() && tile.isActive;
        Show(AchievementMessageContainer, item.shopItemSellType == ShopItemSellType.Achievement && !owned);
        if (owned)
        {
            SetPlayer(selectedItemIndex);
            Show(PlayButton, true);
        }
        else if (item.shopItemSellType == ShopItemSellType.Achievement)
        {
            PresentAchievement(item);
        }
        else
        {
            SetTexts(BuyButtonPrice, item.cost.ToString(CultureInfo.InvariantCulture));
            bool affordable = Balance() >= item.cost;
            Show(GetCoinsButton, !affordable);
            Show(BuyButton, affordable);
        }
    }

    private void PresentAchievement(ShopItemSettings item)
    {
        var achievements = Achievements;
        if (achievements?.AchievementOf(item) is not { } a) return;
        int value = achievements.GetAchievementCurentValue(a, item);
        SetTexts(AchievementPresentationTitle, achievements.GetAchievementName(a));
        if (AchievementPresentationSlider.Exists())
        {
            AchievementPresentationSlider.GameObject.SetActive(true);
            AchievementPresentationSlider.Value = ShopItemController.Progress(item, achievements);
        }
        SetTexts(AchievementPresentationStatusText, value.ToString(CultureInfo.InvariantCulture) + " / " + a.XValue.ToString(CultureInfo.InvariantCulture));
        if (a.Type == AchievementTypes.WatchXRewarded) Show(WatchRewardedVideoBtn, true);
    }

    // The preview shows a fresh copy of the skin's model in its shop pose.
    private void ReplacePreview(ShopItemController? tile)
    {
        if (!ContainerFor3D.Exists()) return;
        if (ContainerFor3D.ChildCount > 0)
        {
            var old = ContainerFor3D.GetChild(0).GameObject;
            old.Transform.SetParent(null, false);
            World.Destroy(old);
        }
        if (!tile.Exists() || tile!.skinModel == null) return;
        var model = World.Instantiate(tile.skinModel, ContainerFor3D);
        PresentItemInShop(model);
    }

    // The shop pose of the skin model.
    private static void PresentItemInShop(GameObject model)
    {
        var humanoid = model.GetComponent<Racers.HumanoidController>();
        if (humanoid.Exists()) humanoid!.PresentItemInShop();
    }

    // ----- equipping and buying -----

    /// <summary>Equips item <paramref name="index"/>: tick, record written, the player's racer takes the skin.</summary>
    public void SetPlayer(int index)
    {
        if (index < 0 || index >= shopItemsSettings.Length) return;
        var record = DataManager.GetShopSettings();
        Tile(record.currentSkin)?.RemoveSelected();
        record.currentSkin = index;
        var tile = Tile(index);
        tile?.MakeSelected();
        currentSkin = shopItemsSettings[index];
        tile?.MakePresenting();
        DataManager.SetShopSettings(record);
        Game?.SetSkin();
    }

    /// <summary>The buy control (offered only when the balance covers the price): pays, owns and equips the shown item.</summary>
    public void BuyBtnClick()
    {
        if (selectedItemIndex < 0 || selectedItemIndex >= shopItemsSettings.Length) return;
        var item = shopItemsSettings[selectedItemIndex];
        var tile = Tile(selectedItemIndex);
        // Guards against a stale press: never charge for an owned item or beyond the balance.
        if (item.shopItemSellType != ShopItemSellType.Coins || (tile != null && tile.isActive) || Balance() < item.cost) return;
        DataManager.SetGems(Balance() - item.cost);
        SetTexts(shopCurrentCoins, Balance());
        buyCharacter(selectedItemIndex);
        tile?.MakeActive();
        SetPlayer(selectedItemIndex);
        Show(PlayButton, true);
        Show(BuyButton, false);
        Show(GetCoinsButton, false);
        Show(BuyBtnParticles, false);
        Show(BuyBtnParticles, true);
        Show(ShopBuySunRotating, true);
        BoughtCount++;
        World.Services.Audio.Play(SoundEvent.ShopPurchase);
        Tap();
    }

    /// <summary>Adds item <paramref name="index"/> to the owned skins and writes the record.</summary>
    public void buyCharacter(int index)
    {
        var record = DataManager.GetShopSettings();
        record.purchasedSkins ??= new List<int> { 0 };
        if (!record.purchasedSkins.Contains(index)) record.purchasedSkins.Add(index);
        DataManager.SetShopSettings(record);
    }

    // ----- coins and videos -----

    /// <summary>The get-coins control: opens the coin panel over the shop and hides the preview.</summary>
    public void GetCoinsBtnClick()
    {
        Tap();
        var coins = Game?.buyCoinsManager;
        if (coins.Exists()) coins!.OpenBuyCoins(false);
        SetPreviewScale(0f);
    }

    /// <summary>The coin panel opened from the shop closed: the preview is back and the shown item reflects the new balance.</summary>
    public void GetCoinsPopupClosed()
    {
        Tap();
        SetPreviewScale(1f);
        SetTexts(shopCurrentCoins, Balance());
        SelectItem(selectedItemIndex);
    }

    private void SetPreviewScale(float s)
    {
        var parent = ContainerFor3D.Exists() ? ContainerFor3D.Parent : null;
        if (parent != null) parent.LocalScale = new System.Numerics.Vector3(s);
    }

    /// <summary>The watch-video control: a rewarded video for the shown item, when one is available.</summary>
    public void WatchRewardedVideoBtnClick()
    {
        Tap();
        var publisher = World.Services.Publisher;
        if (!GameManager.RewardedVideoReady(publisher)) return;
        int item = selectedItemIndex;
        publisher.ShowRewardedVideo(watched => RewardedVideoCallback(watched, item));
    }

    // Only a video watched to the end counts, and for the item it was asked for.
    private void RewardedVideoCallback(bool watched, int item)
    {
        if (watched) DoRewardVideo(item);
    }

    /// <summary>A video watched to the end for item <paramref name="item"/>: recorded, then the item is shown again.</summary>
    public void DoRewardVideo(int item)
    {
        if (item < 0 || item >= shopItemsSettings.Length) return;
        Achievements?.RecRewardedVideo(shopItemsSettings[item]);
        SelectItem(item);
    }

    // ----- unlocking -----

    /// <summary>After an achievement event: unlocks every achievement item of type <paramref name="achievementType"/> whose goal <paramref name="xValue"/> reaches.</summary>
    public void checkUnlock(int achievementType, int xValue)
    {
        var achievements = Achievements;
        if (achievements == null) return;
        var owned = DataManager.GetShopSettings().purchasedSkins;
        for (int i = 0; i < shopItemsSettings.Length; i++)
        {
            var item = shopItemsSettings[i];
            if (item.shopItemSellType != ShopItemSellType.Achievement || achievements.AchievementOf(item) is not { } a) continue;
            if ((int)a.Type != achievementType || xValue < a.XValue) continue;
            if (owned != null && owned.Contains(i)) continue;
            Unlock(i, achievements);
        }
    }

    /// <summary>After a video recorded for <paramref name="item"/>: unlocks it once its video goal is reached.</summary>
    public void checkUnlockRewardedVideo(ShopItemSettings item)
    {
        var achievements = Achievements;
        if (achievements == null) return;
        int i = Array.IndexOf(shopItemsSettings, item);
        if (i < 0 || achievements.AchievementOf(item) is not { } a) return;
        var owned = DataManager.GetShopSettings().purchasedSkins;
        if (owned != null && owned.Contains(i)) return;
        if (achievements.GetRewardedVideos(item) < a.XValue) return;
        Unlock(i, achievements);
    }

    private void Unlock(int i, AchievementsManager achievements)
    {
        Show(MenuShopBtnSign, true);
        Tile(i)?.ItemUnlocked();
        achievements.ItemUnlockedMessage(shopItemsSettings[i]);
        buyCharacter(i);
        UnlockedCount++;
        World.Services.Audio.Play(SoundEvent.ShopUnlock);
    }

    // ----- helpers -----

    private ShopItemController? Tile(int index) =>
        index >= 0 && index < shopItemsSettings.Length && shopItemsSettings[index].shopItemController.Exists() ? shopItemsSettings[index].shopItemController : null;

    private static int ItemIndexOf(ShopItemSettings? item) => item?.shopItemController.Exists() == true ? item.shopItemController.ItemIndex : 0;

    private static int Balance() => DataManager.GetGems();

    private static void Show(GameObject? part, bool on)
    {
        if (part.Exists()) part!.SetActive(on);
    }

    private static void Show(Component? part, bool on)
    {
        if (part.Exists()) part!.GameObject.SetActive(on);
    }

    private static void SetTexts(Text[] texts, string content)
    {
        for (int i = 0; i < texts.Length; i++)
            if (texts[i].Exists()) texts[i].Content = content;
    }

    private static void SetTexts(Text? text, int value)
    {
        if (text.Exists()) text!.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
