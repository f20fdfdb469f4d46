/*
 * Checks the coins a race earns, the texts and bars that show them, and their credit to the banked
 * balance. Most tests build a RaceScene, set the rates and the fake player's state by hand, call
 * the ScoreManager method that the game would call, and read back both the amounts and the display
 * objects. The collecting tests start from ScoreFixtures and follow a fixed order: pay the place
 * bonus, finish the race, then collect. DataManager holds the balance, which is set before
 * InitScore runs.
 */
using Flume.Game.Core;
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class ScoreManagerTests
{
    /// <summary>
    /// Places are 0-based, so the text is for place + 1. The cases cover the English exception: 11,
    /// 12 and 13 end in "th" while 21, 22 and 23 do not, and the same holds past a hundred, where
    /// 100 gives "101st" but 110 gives "111th".
    /// </summary>
    [Theory]
    [InlineData(0, "1st")]
    [InlineData(1, "2nd")]
    [InlineData(2, "3rd")]
    [InlineData(3, "4th")]
    [InlineData(9, "10th")]
    [InlineData(10, "11th")]
    [InlineData(11, "12th")]
    [InlineData(12, "13th")]
    [InlineData(13, "14th")]
    [InlineData(20, "21st")]
    [InlineData(21, "22nd")]
    [InlineData(22, "23rd")]
    [InlineData(23, "24th")]
    [InlineData(99, "100th")]
    [InlineData(100, "101st")]
    [InlineData(110, "111th")]
    [InlineData(111, "112th")]
    [InlineData(121, "122nd")]
    public void Places_read_as_english_ordinals(int place, string text) => Assert.Equal(text, RacePlaces.Text(place));

    /// <summary>
    /// The pair 127 and 128 straddles the end of the prepared texts, so both ways of getting a text
    /// must agree in form. A negative count keeps the prefix in front of its own sign.
    /// </summary>
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(7, "+7")]
    [InlineData(127, "+127")] // the last one built ahead
    [InlineData(128, "+128")] // composed when asked
    [InlineData(-3, "+-3")]
    public void Counts_read_after_their_prefix_whether_built_ahead_or_not(int count, string text)
        => Assert.Equal(text, new CountTexts("+").Text(count));

    [Fact]
    public void A_retuned_kill_bonus_pops_up_with_its_new_value()
    {
        var scene = new RaceScene(0);
        var score = scene.Score;
        score.InitScore();
        score.KillCoin = 5;
        score.BonusKillCoin();
        score.KillCoin = 7;
        score.BonusKillCoin();
        // The popup must follow KillCoin as it stands at each call, not the text made for the
        // first one; the coins add up as 5 + 7 = 12.
        Assert.All(score.KillTexts, t => Assert.Equal("Kill +7", t.Content));
        Assert.Equal(12, score.CurrentSessionBonusCoins);
    }

    [Fact]
    public void The_place_display_shows_the_place_and_swaps_holder_crown_and_leader_bar_with_the_lead()
    {
        var scene = new RaceScene(3);
        var score = scene.Score;
        scene.Player.currentRacePos = 2;
        score.UpdatePlayerPos();
        Assert.All(score.PlayerPosTexts, t => Assert.Equal("3rd", t.Content));
        // The two arrays are indexed opposite ways: container 0 is for the lead and 1 for other
        // places, while in PlayerTriangleAndCrown 0 is for other places and 1 for the lead.
        Assert.Equal((false, true), (score.PlayerPosContainers[0].ActiveSelf, score.PlayerPosContainers[1].ActiveSelf));
        Assert.Equal((true, false), (score.PlayerTriangleAndCrown[0].ActiveSelf, score.PlayerTriangleAndCrown[1].ActiveSelf));
        Assert.True(score.LeaderSlider.GameObject.ActiveSelf);
        Assert.Equal("PlayerPos", score.PlayerPosAnim.CurrentStateName);

        // Taking the lead in the same scene proves that the objects shown for third place are
        // switched off again, not just that the leader's are switched on.
        scene.Player.currentRacePos = 0;
        score.UpdatePlayerPos();
        Assert.All(score.PlayerPosTexts, t => Assert.Equal("1st", t.Content));
        Assert.Equal((true, false), (score.PlayerPosContainers[0].ActiveSelf, score.PlayerPosContainers[1].ActiveSelf));
        Assert.Equal((false, true), (score.PlayerTriangleAndCrown[0].ActiveSelf, score.PlayerTriangleAndCrown[1].ActiveSelf));
        Assert.False(score.LeaderSlider.GameObject.ActiveSelf);
    }

    [Fact]
    public void Progress_bars_show_the_share_of_the_built_track()
    {
        var scene = new RaceScene(1, trackLength: 800f);
        scene.Score.InitScore();
        Assert.Equal(800f, scene.Score.SceneLength);
        // The player's bar reads its distance from the racer, while the leader's distance is
        // passed in. Against a track of 800 they give 200 / 800 = 0.25 and 600 / 800 = 0.75.
        scene.Player.FollowerDistancePassed = 200f;
        scene.Score.UpdatePlayerSliderPos();
        scene.Score.UpdateLeaderSliderPos(600f);
        Assert.Equal(0.25f, scene.Score.PlayerSlider.Value, 5);
        Assert.Equal(0.75f, scene.Score.LeaderSlider.Value, 5);
    }

    /// <summary>
    /// A half coin is not rounded up: 10 × 1.25 = 12.5 pays 12, and 10 × 0.05 = 0.5 pays nothing
    /// yet still pops up as "+0".
    /// </summary>
    [Theory]
    [InlineData(10, 1.25f, 12, "+12")]
    [InlineData(10, 0.05f, 0, "+0")]
    [InlineData(7, 2f, 14, "+14")]
    public void Air_time_pays_the_whole_coins_of_its_seconds(int airtimeCoin, float seconds, int coins, string shown)
    {
        var scene = new RaceScene(0);
        var score = scene.Score;
        score.InitScore();
        score.AirtimeCoin = airtimeCoin;
        score.BonusAirCoins(seconds);
        Assert.Equal(coins, score.CurrentSessionBonusCoins);
        Assert.All(score.BonusCoinsTexts, t => Assert.Equal(shown, t.Content));
        Assert.True(score.BonusCoinsContainer.ActiveSelf);
        Assert.False(score.KillTextContainer.ActiveSelf);
    }

    [Fact]
    public void A_kill_counts_pays_and_pops_up()
    {
        var scene = new RaceScene(0);
        var score = scene.Score;
        score.InitScore();
        score.KillCoin = 5;
        // KilledAmount feeds the "x2" text but does not multiply the pay: one call pays KillCoin
        // once, so 5 and not 10.
        scene.Player.KilledAmount = 2;
        score.PlayerKilledSomeone();
        Assert.Equal("x2", score.KillsAmount.Content);
        Assert.Equal(5, score.CurrentSessionBonusCoins);
        Assert.All(score.KillTexts, t => Assert.Equal("Kill +5", t.Content));
        Assert.True(score.KillTextContainer.ActiveSelf);
        Assert.Equal("KilledScoreAnim", score.KilledScoreAnim.CurrentStateName);
    }

    [Fact]
    public void Flip_bonus_shows_the_flips_then_pays_them_with_the_coin()
    {
        var scene = new RaceScene(0);
        var score = scene.Score;
        score.InitScore();
        score.FlipsCoin = 15;
        // The first call just announces the flips; the second reuses the same text for the pay, 2
        // × 15 = 30, and brings up the coin beside it.
        score.BonusFullFlip(2);
        Assert.Equal("Flip x2", score.FullFlipTexts[1].Content);
        Assert.False(score.FullFlipCoin.ActiveSelf);
        score.BonusFullFlipCoins(2);
        Assert.Equal("+30", score.FullFlipTexts[1].Content);
        Assert.True(score.FullFlipCoin.ActiveSelf);
        Assert.Equal(30, score.CurrentSessionBonusCoins);
    }

    [Fact]
    public void The_race_total_adds_the_place_bonus()
    {
        var scene = ScoreFixtures.SecondPlaceWith75();
        // This call pays the place bonus as well as returning the total, so it must come before
        // the other two checks. Three kills at 5 plus 30 for second place make the 45 bonus coins;
        // the 30 picked-up coins are held apart and bring the total to 75.
        Assert.Equal(75, scene.Score.PlayerRacePositionBonusCoins());
        Assert.Equal(45, scene.Score.CurrentSessionBonusCoins);
        Assert.Equal(75, scene.Score.TotalCurrentSessionCollectedCoins);
    }

    [Theory]
    // how: plain, video watched, video not watched; expected credit
    [InlineData("plain", 75, null)]
    [InlineData("watched", 150, "RV DISPLAY SUCCESS : True")]
    [InlineData("skipped", 75, "RV DISPLAY SUCCESS : False")]
    public void Collecting_credits_the_total_once_doubled_by_a_watched_video(string how, int credited, string? logLine)
    {
        var scene = ScoreFixtures.SecondPlaceWith75();
        var publisher = scene.Fakes.Publisher;
        publisher.RewardedVideoWatchedToEnd = how == "watched";
        // The video collect is offered to its cohort only.
        publisher.CohortName = how == "plain" ? "" : "currencyDoubleRV";
        var score = scene.Score;
        // Pays the 30 coins for second place before the finish screen opens, so that 75 is there
        // to collect.
        score.PlayerRacePositionBonusCoins();
        score.RaceFinished();
        scene.ShowFinishPanel();
        // Finishing credits nothing by itself: the panel still shows the 100 banked before, and
        // the continue button stays hidden until the coins are collected.
        Assert.Equal("100", score.FinishedPanelTotalCoinsText.Content);
        Assert.True(score.FinishCollectContainer.ActiveSelf);
        Assert.False(score.FinishContinueBtn.GameObject.ActiveSelf);

        if (how == "plain") score.FinishCollectBtn.Press();
        else score.FinishCollectRVBtn.Press();

        // The balance is checked in DataManager and in the store, so the credit must also have
        // been written out. A watched video gives 100 + 2 × 75 = 250; a skipped one still pays the
        // single 75, giving 175.
        Assert.Equal(100 + credited, DataManager.GetGems());
        Assert.Equal(100 + credited, scene.World.Store.GetInt("Gems", 0));
        Assert.Equal(credited, score.MultipliedCurrentSessionCollectedCoins);
        Assert.Equal(credited, score.CreditedCoins);
        Assert.Equal(logLine != null ? 1 : 0, publisher.Calls.Count(c => c == nameof(publisher.ShowRewardedVideo)));
        if (logLine != null) Assert.Contains(logLine, scene.Fakes.Log.Lines);
        Assert.Equal(new[] { "LightImpact" }, scene.Fakes.Haptics.Calls);
        Assert.True(score.FinishContinueBtn.GameObject.ActiveSelf);
        Assert.False(score.FinishCollectContainer.ActiveSelf);

        // A second press credits nothing more.
        score.FinishCollectClicked(1);
        // Both ways of collecting are tried after either button, so the once-only rule must hold
        // across them.
        score.FinishCollectClickedRV();
        Assert.Equal(100 + credited, DataManager.GetGems());
        // Starting a new score clears the record of what was credited.
        score.InitScore();
        Assert.Equal(0, score.CreditedCoins);
    }

    [Fact]
    public void The_finish_balance_counts_up_a_fortieth_per_arriving_coin()
    {
        var scene = ScoreFixtures.SecondPlaceWith75();
        var score = scene.Score;
        score.PlayerRacePositionBonusCoins();
        score.RaceFinished();
        // A multiplier of 2 makes the credit 150, so each of the 40 arriving coins adds 3.75 to
        // the shown balance: 100 + 75 = 175 after twenty, and 250 after all forty.
        score.FinishCollectClicked(2);
        for (int i = 0; i < 20; i++) score.FinishCollectAnimationCallback();
        Assert.Equal("175", score.FinishedPanelTotalCoinsText.Content);
        for (int i = 0; i < 20; i++) score.FinishCollectAnimationCallback();
        Assert.Equal("250", score.FinishedPanelTotalCoinsText.Content);
    }

    [Fact]
    public void A_game_over_credits_nothing_and_the_menu_shows_the_balance()
    {
        var scene = new RaceScene(1);
        DataManager.SetGems(40);
        scene.Score.InitScore();
        Assert.Equal("40", scene.Score.MenuCoinsText.Content);
        // Picks up a coin first, so that there is something the game over could wrongly credit.
        scene.Score.CollectCoin();
        scene.Race.GameOver();
        Assert.Equal(40, DataManager.GetGems());
        DataManager.SetGems(55);
        // Closing the shop refreshes the menu text from the balance, which was changed behind the
        // display's back.
        scene.Score.ShopClosed();
        Assert.Equal("55", scene.Score.MenuCoinsText.Content);
    }
}
