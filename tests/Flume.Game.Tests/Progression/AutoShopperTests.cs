/*
 * Runs the autoplay player through one whole race and into a second, to show that its shopper buys
 * a skin between races as a player would. Chance is removed by the settings made before the first
 * race, and the seed fixes the rest.
 */
using Flume.Game.Core;

namespace Flume.Game.Tests.Progression;

public class AutoShopperTests
{
    [Fact]
    public void The_autoplay_player_buys_an_affordable_skin_through_the_shop_and_races_in_it()
    {
        var game = new TestGame(seed: 4, autoplay: true);
        var gm = game.GameManager;
        var auto = game.Context.AutoPlayer!;
        var shopper = auto.shopper;
        shopper.visitChance = 1f;
        shopper.videoChance = 0f;
        // No visit before the first race.
        Assert.True(game.RunUntil(() => gm.GameInitialized, 30f), "the autoplay player never started the first race");
        Assert.Equal(0, shopper.Visits);
        Assert.True(game.RunUntil(() => !gm.GameInitialized && game.MenuShowing, 600f), "the first race never ended");
        // Given only now, after the first race and before the next start, so the balance is known
        // when the shopper makes its visit. The later check subtracts the bought item's own cost
        // from 260.
        DataManager.SetGems(260);

        Assert.True(game.RunUntil(() => gm.GameInitialized, 30f), "the autoplay player never started the second race");
        Assert.Equal(1, shopper.Visits);
        Assert.Equal(1, gm.shopManager.BoughtCount);
        int bought = gm.shopManager.currentSkin!.shopItemController.ItemIndex;
        Assert.Equal(260 - gm.shopManager.shopItemsSettings[bought].cost, DataManager.GetGems());
        Assert.Equal(bought, gm.playerController.characterController.charVisualController!.skinIndex);
        Assert.False(gm.shopManager.shopCanvas.ActiveSelf);
    }
}
