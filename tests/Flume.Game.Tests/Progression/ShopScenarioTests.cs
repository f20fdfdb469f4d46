/*
 * Plays the whole coin loop in one game: the auto player races until coins are earned, then the
 * test takes over and buys a skin, returns to the menu and starts the next race. It finally checks
 * that the bought skin is selected, stored and worn by the player's racer.
 */
using Flume.Game.Core;

namespace Flume.Game.Tests.Progression;

public class ShopScenarioTests
{
    [Fact]
    public void Coins_earned_in_races_buy_a_skin_through_the_shop_and_the_player_rides_in_it_next_race()
    {
        var game = new TestGame(seed: 3, autoplay: true, fromRace: 1);
        var gm = game.GameManager;
        var auto = game.Context.AutoPlayer!;
        // A chance of zero keeps the auto player's shopper from spending the coins before the test
        // does.
        auto.shopper.visitChance = 0f;
        // Waits for the menu with the next race not yet initialized, for at most 600 seconds of
        // game time.
        Assert.True(game.RunUntil(() => gm.FinishedRaces >= 1 && DataManager.GetGems() > 0 && game.MenuShowing
            && !gm.GameInitialized, 600f), "no race was finished with coins");
        int earned = DataManager.GetGems();

        // From here the test's own finger: the shop, a coin skin priced at what the races paid, buy, play, start.
        auto.Enabled = false;
        int item = Array.FindIndex(gm.shopManager.shopItemsSettings, i => i.shopItemSellType == ShopItemSellType.Coins && i.cost > 0);
        // Pricing the skin at exactly the earned amount makes the purchase affordable and must
        // leave a balance of 0, whatever the races paid.
        gm.shopManager.shopItemsSettings[item].cost = earned;
        game.Tap(game.Context.ProgressionUi.ShopButton);
        game.Tap(gm.shopManager.shopItemsSettings[item].shopItemController.GetComponent<Flume.Engine.UI.Button>()!);
        game.Tap(gm.shopManager.BuyButton);
        Assert.Equal(0, DataManager.GetGems());
        game.Tap(gm.shopManager.PlayButton);
        Assert.True(gm.MenuCanvas.ActiveSelf);

        game.Tap(game.Context.CoreUi.StartButton);
        game.RunToGo();
        Assert.Equal(item, gm.shopManager.currentSkin!.shopItemController.ItemIndex);
        Assert.Equal(item, DataManager.GetShopSettings().currentSkin);
        // The racer wears a fresh model of that skin.
        var visual = gm.playerController.characterController.charVisualController!;
        Assert.Equal(item, visual.skinIndex);
        var worn = visual.characterVisualContainer.Transform;
        // A single child proves that the previous skin's model was removed and not merely covered.
        Assert.Equal(1, worn.ChildCount);
        Assert.Equal(gm.shopManager.shopItemsSettings[item].shopItemController.skinModel.Name, worn.GetChild(0).GameObject.Name);
    }
}
