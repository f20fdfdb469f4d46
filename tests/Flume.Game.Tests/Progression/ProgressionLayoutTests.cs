/*
 * Checks at several screen sizes that the progression's controls and messages can be shown
 * together without covering one another. Both tests build a game of the given size, bring it into
 * a state by taps or direct calls, and hand named screen rectangles to `AssertLaidOut`. The first
 * test is a single walk from menu to shop to coin panel, so its steps depend on the state the
 * earlier ones left behind.
 */
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Progression;
using static Flume.Game.Tests.Scenes.CoreLayoutTests;

namespace Flume.Game.Tests.Progression;

public class ProgressionLayoutTests
{
    /// <summary>
    /// `MemberData` looks the name up in this class, so the sizes shared with the core layout tests
    /// are exposed again here.
    /// </summary>
    public static TheoryData<int, int> Sizes => Screens;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_controls_the_shop_and_the_coin_panel_fit_without_overlapping(int width, int height)
    {
        var game = Scenes.CoreLayoutTests.Game(width, height);
        var gm = game.GameManager;
        var ui = game.Context.ProgressionUi;
        AssertLaidOut(width, height,
            ("start", Screen(game.Context.CoreUi.StartButton)),
            ("map", Screen(gm.MenuCanvas.Transform.Find("MapBtn")!.GameObject)),
            ("tip", Screen(gm.TipText)),
            ("balance", Screen(gm.MenuCanvas.Transform.Find("MenuCoins")!.GameObject)),
            ("coins control", Screen(ui.BuyCoinsButton)),
            ("shop control", Screen(ui.ShopButton)));

        var shop = gm.shopManager;
        game.Tap(ui.ShopButton);
        // An achievement skin is selected first because that brings up the achievement message,
        // which has to be measured too.
        int achievementItem = Array.FindIndex(shop.shopItemsSettings, i => i.shopItemSellType == ShopItemSellType.Achievement);
        game.Tap(shop.shopItemsSettings[achievementItem].shopItemController.GetComponent<Button>()!);
        // The order matters: index 3 (the preview) and index 5 onwards (the tiles) are read again
        // further down.
        var shopItems = new List<(string, UiRect)>
        {
            ("balance", Screen(shop.shopCurrentCoins)),
            ("close", Screen(ui.ShopCloseButton)),
            ("name", Screen(shop.SkinNameText[0])),
            ("preview", Screen(shop.ContainerFor3D.Parent!.Parent!.GameObject.GetComponent<ShopPreviewPlacement>()!.window)),
            ("achievement", Screen(shop.AchievementMessageContainer)),
        };
        for (int i = 0; i < shop.shopItemsSettings.Length; i++) shopItems.Add(("tile " + i, Screen(shop.shopItemsSettings[i].shopItemController)));
        AssertLaidOut(width, height, shopItems.ToArray());
        // Selecting a coin skin swaps the achievement message for a buy or get-coins control,
        // depending on the balance.
        game.Tap(shop.shopItemsSettings[1].shopItemController.GetComponent<Button>()!);
        var control = shop.BuyButton.GameObject.ActiveSelf ? shop.BuyButton : shop.GetCoinsButton;
        // The five named entries come first, so 5 + 8 is tile 8. Its rectangle and the preview's
        // are the ones measured before the selection changed.
        AssertLaidOut(width, height, ("control", Screen(control)), ("preview", shopItems[3].Item2), ("tile 8", shopItems[5 + 8].Item2));

        // Get-coins opens the panel over the shop. If it is hidden, the shop is closed instead and
        // the panel is opened by the direct call below.
        game.Tap(shop.GetCoinsButton.GameObject.ActiveSelf ? shop.GetCoinsButton : ui.ShopCloseButton);
        if (!gm.buyCoinsManager.IsOpen) gm.OpenBuyCoins();
        var coins = gm.buyCoinsManager;
        AssertLaidOut(width, height,
            ("panel title", Screen(coins.BuyCoinsPanel.Transform.Find("Box/Title")!.GameObject)),
            ("coin balance", Screen(coins.coinsText)),
            ("reward", Screen(coins.coinsForRewardedVideoText)),
            ("watch", Screen(coins.BuyCoinsPanel.Transform.Find("Box/GetCoinsByVideoBtn")!.GameObject)),
            ("close", Screen(coins.CloseBtn)));
    }

    // Where a one-line text's letters are: its rectangle narrowed to about 0.6 of the font size per letter and one
    // font size high, centred (the countdown's rectangle is much larger than "GO!").
    private static UiRect Glyphs(Text text)
    {
        // `scale` turns layout units into screen units. With font size 100 and scale 0.5, "GO!"
        // becomes 0.6 × 100 × 3 × 0.5 = 90 wide and 50 high, unless the text's own rectangle is
        // smaller.
        var r = Screen(text);
        float scale = r.Width / text.GetComponent<RectTransform>()!.SizeDelta.X;
        float w = MathF.Min(r.Width, text.FontSize * 0.6f * text.Content.Length * scale), h = MathF.Min(r.Height, text.FontSize * scale);
        return new UiRect(r.Center.X - w / 2f, r.Center.Y - h / 2f, w, h);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_unlock_message_clears_the_race_display_and_the_countdown(int width, int height)
    {
        var game = Scenes.CoreLayoutTests.Game(width, height);
        var gm = game.GameManager;
        gm.GameStartBtn();
        // Stops on the frame where the countdown reads "GO!", so the unlock message is raised
        // while that text is still up.
        Assert.True(game.RunUntil(() => gm.GameStartTimerText.Content == "GO!", 3f));
        gm.achievementManager.ItemUnlockedMessage(gm.shopManager.shopItemsSettings[2]);
        game.RunSeconds(0.5f);
        var score = gm.scoreManager;
        AssertLaidOut(width, height,
            ("message", Screen(gm.achievementManager.unlockedMessageContainer.GameObject)),
            ("countdown", Glyphs(gm.GameStartTimerText)),
            ("race badge", Screen(gm.GameRaceNumText.Transform.Parent!.GameObject)),
            ("place", Screen(score.PlayerPosTexts[0])));
    }
}
