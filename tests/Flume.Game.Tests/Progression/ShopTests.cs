/*
 * Exercises the shop, the coin panel and the achievement skins in a real game scene, and checks
 * the shipped shop data against the progression data. Most tests build a `ShopGame`, optionally
 * with records stored beforehand, run it to the menu, and then tap controls or call the managers
 * directly. Results are checked both in the live objects and in the stored records, since a change
 * has to reach both. Coin balances are set through the static `DataManager` once the menu is
 * reached.
 */
using Flume.Engine.Storage;
using Flume.Game.Data;
using Flume.Game.Scenes;
using Flume.Game.Core;
using Flume.Game.Progression;

namespace Flume.Game.Tests.Progression;

public class ShopTests
{
    /// <summary>
    /// Writes a record as JSON under its key before the game is built, so the game loads it as an
    /// earlier session's save.
    /// </summary>
    private static void Stored(MemoryKeyValueStore store, string key, object record) => store.SetString(key, JsonRecordSerializer.ToJson(record));

    [Fact]
    public void A_free_skin_is_owned_and_equipped_at_the_first_race_preparation()
    {
        // The stored list is empty, so skin 0 can end up owned only if the game grants it during
        // preparation.
        var s = new ShopGame(stored: store => Stored(store, "ShopSettings", new ShopSettings { purchasedSkins = new List<int>() })).ToMenu();
        Assert.Equal(new[] { 0 }, s.StoredShop().purchasedSkins);
        Assert.True(s.Item(0).isActive);
        Assert.False(s.Item(0).InactiveOverlay.ActiveSelf);
        Assert.True(s.Item(1).InactiveOverlay.ActiveSelf);
        Assert.Same(s.Shop.shopItemsSettings[0], s.Shop.currentSkin);
        Assert.False(s.Shop.shopCanvas.ActiveSelf);
    }

    [Fact]
    public void With_99_coins_a_100_coin_skin_offers_get_coins_and_after_one_more_coin_it_is_bought_through_the_controls()
    {
        var s = new ShopGame().ToMenu();
        // Asking for a cost above 0 skips skin 0, which is also sold for coins but is free.
        int item = s.FirstItem(i => i.shopItemSellType == ShopItemSellType.Coins && i.cost > 0);
        // A price of 100, a balance of 99 and a reward of 1 put the test on the boundary: one
        // video gives exactly enough.
        s.Shop.shopItemsSettings[item].cost = 100;
        s.Coins.coinsForRewardedVideo = 1;
        DataManager.SetGems(99);

        s.Tap(s.Game.Context.ProgressionUi.ShopButton);
        Assert.True(s.Shop.shopCanvas.ActiveSelf);
        Assert.False(s.Gm.MenuCanvas.ActiveSelf);
        Assert.Equal("99", s.Shop.shopCurrentCoins.Content);
        s.Tap(s.Tile(item));
        Assert.Equal(item, s.Shop.selectedItemIndex);
        Assert.True(s.Shop.GetCoinsButton.GameObject.ActiveSelf);
        Assert.False(s.Shop.BuyButton.GameObject.ActiveSelf);
        Assert.Equal("100", s.Shop.BuyButtonPrice[0].Content);
        Assert.Equal(s.Item(item).name, s.Shop.SkinNameText[0].Content);

        // The coin panel opens over the shop with the preview hidden, and closing it comes back to the shop.
        s.Tap(s.Shop.GetCoinsButton);
        Assert.True(s.Coins.IsOpen);
        Assert.False(s.Coins.isOpenedFromMenu);
        // The preview is hidden by scaling its parent to 0, so the scale has to be back at 1 once
        // the panel closes.
        Assert.Equal(0f, s.Shop.ContainerFor3D.Parent!.LocalScale.X);
        s.Coins.GetCoinsByVideo();
        Assert.Equal(100, DataManager.GetGems());
        // The count-up lasts one second and disables the close button meanwhile, so 1.1 seconds
        // must pass before the tap.
        s.Game.RunSeconds(1.1f);
        s.Tap(s.Coins.CloseBtn);
        Assert.False(s.Coins.IsOpen);
        Assert.True(s.Shop.shopCanvas.ActiveSelf);
        Assert.Equal(1f, s.Shop.ContainerFor3D.Parent!.LocalScale.X);
        Assert.Equal("100", s.Shop.shopCurrentCoins.Content);
        Assert.True(s.Shop.BuyButton.GameObject.ActiveSelf);
        Assert.False(s.Shop.GetCoinsButton.GameObject.ActiveSelf);

        s.Tap(s.Shop.BuyButton);
        // 100 − 100 leaves 0, which has to show both in the running game and in the store.
        Assert.Equal(0, DataManager.GetGems());
        Assert.Equal(0, s.Store.GetInt("Gems"));
        Assert.Contains(item, s.StoredShop().purchasedSkins!);
        Assert.Equal(item, s.StoredShop().currentSkin);
        Assert.True(s.Item(item).isActive);
        // The check mark must move: on for the new skin and off for skin 0, which was equipped
        // until now.
        Assert.True(s.Item(item).CurrentSkinCheck.ActiveSelf);
        Assert.False(s.Item(0).CurrentSkinCheck.ActiveSelf);
        Assert.True(s.Shop.PlayButton.GameObject.ActiveSelf);
        Assert.True(s.Shop.ShopBuySunRotating.ActiveSelf);
        Assert.True(s.Shop.BuyBtnParticles.ActiveSelf);
        Assert.Equal(1, s.Shop.BoughtCount);

        s.Tap(s.Shop.PlayButton);
        Assert.False(s.Shop.shopCanvas.ActiveSelf);
        Assert.True(s.Gm.MenuCanvas.ActiveSelf);
        Assert.False(s.Shop.ShopBuySunRotating.ActiveSelf);
        Assert.Equal("0", s.Gm.scoreManager.MenuCoinsText.Content);
    }

    [Fact]
    public void Selecting_an_owned_skin_equips_it_and_writes_the_record_at_once()
    {
        var s = new ShopGame(stored: store => Stored(store, "ShopSettings", new ShopSettings { purchasedSkins = new List<int> { 0, 3 } })).ToMenu();
        s.Tap(s.Game.Context.ProgressionUi.ShopButton);
        // Counted after the shop has opened, so writes made while loading or opening don't satisfy
        // the check below.
        int writes = s.Store.Writes("ShopSettings");
        s.Tap(s.Tile(3));
        Assert.Equal(3, s.StoredShop().currentSkin);
        Assert.True(s.Store.Writes("ShopSettings") > writes);
        Assert.Same(s.Shop.shopItemsSettings[3], s.Shop.currentSkin);
        Assert.True(s.Item(3).CurrentSkinCheck.ActiveSelf);
        Assert.True(s.Shop.PlayButton.GameObject.ActiveSelf);
        // The racer standing in the scene changes skin at once, without waiting for the next race.
        Assert.Equal(3, s.Gm.playerController.characterController.charVisualController!.skinIndex);
    }

    [Fact]
    public void Videos_count_only_for_the_skin_they_were_watched_for_and_only_when_watched_to_the_end()
    {
        var s = new ShopGame().ToMenu();
        int item = s.ItemOfType(AchievementTypes.WatchXRewarded);
        var settings = s.Shop.shopItemsSettings[item];
        Assert.Equal(3, s.Achievements.achievements[settings.achievementIndex].XValue);
        // The list holds one entry per finished video, and its value is the skin the video was
        // watched for. Entries 1, 2 and 1 belong to other skins, so this one still starts at 0 of
        // 3.
        DataManager.GetAchievementSettings().watchedRewardedVideos = new List<int> { 1, 2, 1 };
        s.Tap(s.Game.Context.ProgressionUi.ShopButton);
        s.Tap(s.Tile(item));
        Assert.True(s.Shop.AchievementMessageContainer.ActiveSelf);
        Assert.Equal("Watch 3 Ads", s.Shop.AchievementPresentationTitle[0].Content);
        Assert.Equal("0 / 3", s.Shop.AchievementPresentationStatusText[0].Content);

        var publisher = s.Game.Fakes.Publisher;
        // A video closed early leaves the status at 0 / 3. The two finished ones that follow bring
        // it to 2 / 3, and the slider to about 0.667.
        publisher.RewardedVideoWatchedToEnd = false;
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        Assert.Equal("0 / 3", s.Shop.AchievementPresentationStatusText[0].Content);
        publisher.RewardedVideoWatchedToEnd = true;
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        Assert.Equal("2 / 3", s.Shop.AchievementPresentationStatusText[0].Content);
        Assert.Equal(2f / 3f, s.Shop.AchievementPresentationSlider.Value, 3);
        Assert.False(s.Item(item).isActive);
        // The third finished video reaches the goal, which unlocks the skin and also equips it
        // without a further tap.
        s.Tap(s.Shop.WatchRewardedVideoBtn);
        Assert.True(s.Item(item).isActive);
        Assert.Equal(3, s.StoredAchievements().watchedRewardedVideos!.Count(i => i == item));
        Assert.True(s.Shop.PlayButton.GameObject.ActiveSelf);
        Assert.Equal(item, s.StoredShop().currentSkin);

        // No video available: the control does nothing.
        publisher.RewardedVideoAvailable = false;
        // Earlier taps did show videos, so their recorded calls must be cleared before checking
        // that none is shown now.
        publisher.ClearCalls();
        s.Shop.WatchRewardedVideoBtnClick();
        Assert.DoesNotContain("ShowRewardedVideo", publisher.Calls);
    }

    [Fact]
    public void Stored_skins_outside_the_catalogue_fall_back_to_skin_zero_and_negative_counters_read_as_zero()
    {
        var s = new ShopGame(stored: store =>
        {
            // 42 and -1 are dropped, 2 is kept and the free skin 0 is added, giving 0 and 2. The
            // current skin 99 is replaced by 0.
            Stored(store, "ShopSettings", new ShopSettings { purchasedSkins = new List<int> { 42, -1, 2 }, currentSkin = 99 });
            Stored(store, "AchievementSettings", new AchievementSettings { totalKills = -5, totalJumps = 7, totalConsecutive = -1 });
        }).ToMenu();
        Assert.Equal(0, s.StoredShop().currentSkin);
        // Sorted before comparing because the order of the owned skins doesn't matter here.
        Assert.Equal(new[] { 0, 2 }, s.StoredShop().purchasedSkins!.OrderBy(i => i));
        Assert.Same(s.Shop.shopItemsSettings[0], s.Shop.currentSkin);
        // Counters are corrected one by one: -5 becomes 0 while the valid 7 beside it is kept.
        Assert.Equal(0, DataManager.GetAchievementSettings().totalKills);
        Assert.Equal(7, DataManager.GetAchievementSettings().totalJumps);
        Assert.Equal(0, s.StoredAchievements().totalConsecutive);
        var warnings = s.Game.Fakes.Log.Warnings;
        Assert.Contains(warnings, w => w.Contains("outside the catalogue"));
        Assert.Contains(warnings, w => w.Contains("negative counter"));
    }

    [Fact]
    public void The_coin_panel_credits_at_once_and_counts_up_over_one_second_with_close_disabled()
    {
        var s = new ShopGame().ToMenu();
        s.Coins.coinsForRewardedVideo = 50;
        DataManager.SetGems(120);
        s.Tap(s.Game.Context.ProgressionUi.BuyCoinsButton);
        Assert.True(s.Coins.IsOpen);
        Assert.True(s.Coins.isOpenedFromMenu);
        Assert.Equal("120", s.Coins.coinsText.Content);
        Assert.Equal("50", s.Coins.coinsForRewardedVideoText.Content);

        s.Coins.GetCoinsByVideo();
        // The stored balance is 120 + 50 = 170 straight away; the number on the panel merely
        // catches up with it.
        Assert.Equal(170, s.Store.GetInt("Gems"));
        Assert.False(s.Coins.CloseBtn.IsInteractable());
        Assert.False(s.Coins.PleaseWaitContainer.ActiveSelf);
        s.Game.RunSeconds(0.5f);
        // Halfway through, the text should be near 120 + 25 = 145. The range allows for frame
        // timing.
        Assert.InRange(int.Parse(s.Coins.coinsText.Content), 140, 150);
        // Closing by a direct call is refused as well during the count-up, so the rule doesn't
        // rest on the disabled button alone.
        s.Coins.CloseBuyCoins();
        Assert.True(s.Coins.IsOpen);
        // Together with the first half second this makes 1.05 seconds, just past the end of the
        // count-up.
        s.Game.RunSeconds(0.55f);
        Assert.Equal("170", s.Coins.coinsText.Content);
        Assert.True(s.Coins.CloseBtn.IsInteractable());

        s.Tap(s.Coins.CloseBtn);
        Assert.False(s.Coins.IsOpen);
        Assert.Equal("170", s.Gm.scoreManager.MenuCoinsText.Content);
        Assert.False(s.Shop.shopCanvas.ActiveSelf);
    }

    /// <summary>
    /// The rows are: no video available, a video closed before its end, and developer mode with a
    /// video that would otherwise have paid.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void No_video_a_video_closed_early_or_developer_mode_credits_nothing(bool available, bool watched, bool dev)
    {
        var s = new ShopGame(dev: dev).ToMenu();
        DataManager.SetGems(10);
        s.Game.Fakes.Publisher.RewardedVideoAvailable = available;
        s.Game.Fakes.Publisher.RewardedVideoWatchedToEnd = watched;
        s.Gm.OpenBuyCoins();
        s.Coins.GetCoinsByVideo();
        Assert.Equal(10, DataManager.GetGems());
        // The panel must not be left waiting or locked when no coins are credited.
        Assert.False(s.Coins.PleaseWaitContainer.ActiveSelf);
        Assert.True(s.Coins.CloseBtn.IsInteractable());
        // Developer mode stops before the publisher is even asked whether a video is available.
        if (dev) Assert.DoesNotContain("IsRewardedVideoAvailable", s.Game.Fakes.Publisher.Calls);
    }

    [Fact]
    public void The_shop_data_names_a_known_achievement_for_every_achievement_skin()
    {
        // Reads the shipped data directly, without starting a game.
        var data = LevelData.Open();
        var skins = ShopContent.ReadData(data).skins;
        var progression = ProgressionContent.ReadData(data);
        // Skin 0 must be a coin skin at cost 0, because the game grants it to new players and
        // falls back to it for invalid records.
        Assert.Equal(ShopItemSellType.Coins, skins[0].sellType);
        Assert.Equal(0, skins[0].cost);
        // An `achievementIndex` outside the achievements list would throw here and fail the test.
        var types = skins.Where(k => k.sellType == ShopItemSellType.Achievement).Select(k => progression.achievements[k.achievementIndex].Type).ToHashSet();
        // Each achievement type except `Free` needs at least one skin; tests that look a skin up
        // by type rely on that.
        foreach (AchievementTypes t in Enum.GetValues<AchievementTypes>())
            if (t != AchievementTypes.Free) Assert.Contains(t, types);
        // At least two different prices above zero are required, so paid skins can't all cost the
        // same.
        Assert.True(skins.Where(k => k.sellType == ShopItemSellType.Coins && k.cost > 0).Select(k => k.cost).Distinct().Count() >= 2);
    }
}
