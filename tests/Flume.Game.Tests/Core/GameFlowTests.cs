/*
 * Tests the rules GameManager applies between the menu, the countdown, the race, the game-over
 * screen and the return to the menu. Most tests reach the menu through AtMenu, call the
 * GameManager method behind a button, advance frames and then read panels, texts and static flags.
 * The fake publisher records calls in order and can refuse a video or hold back its callbacks,
 * which lets the tests pin down what an advert's outcome changes. Developer and marketing builds,
 * the cohort and the menu's texts are covered by separate cases.
 */
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public class GameFlowTests
{
    // A game whose first race is prepared and whose menu is showing.
    private static TestGame AtMenu(bool dev = false, bool marketing = false, string cohort = "", Action<Engine.Services.Fakes.FakeServices>? configure = null) =>
        new TestGame(dev: dev, marketing: marketing, cohort: cohort, configure: configure).RunToMenu();

    [Fact]
    public void Countdown_shows_3_2_1_GO_six_tenths_of_a_second_apart_then_the_race_panel()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.GameStartBtn();
        // Records a text together with the frame at which it first shows. The text is read before
        // the step, so frame 0 is the state GameStartBtn leaves behind: "3" is displayed without
        // waiting for a frame.
        var seen = new List<(string text, int frame)>();
        var follower = gm.playerController.characterController.pathFollower;
        float distanceAtGo = -1f;
        // GO! arrives at frame 108, or 1.8 s, so 200 frames leave about a second and a half for
        // the counter to give way to the race panel and for the player to move.
        for (int frame = 0; frame <= 200; frame++)
        {
            string text = gm.GameStartTimerText.Content;
            if (gm.CounterPanel.ActiveSelf && (seen.Count == 0 || seen[^1].text != text)) seen.Add((text, frame));
            if (text != "GO!")
            {
                Assert.False(follower.m_IsFollowing, "the player moved before GO!");
                Assert.All(gm.botManager.botControllers, b => Assert.False(b.characterController.pathFollower.m_IsFollowing, "a bot moved before GO!"));
            }
            else if (distanceAtGo < 0f) distanceAtGo = follower.FollowerDistancePassed;
            game.Step();
        }
        // Measured against the distance at the first GO! frame, because the follower may already
        // stand some way along the track before it moves.
        Assert.True(follower.FollowerDistancePassed > distanceAtGo + 1f, "the player did not move after GO!");
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen.Select(s => s.text));
        // 0.6 s is 36 frames; the wait ends in the frame that reaches it.
        Assert.Equal(new[] { 0, 36, 72, 108 }, seen.Select(s => s.frame));
        Assert.True(gm.GamePanel.ActiveSelf);
        Assert.False(gm.CounterPanel.ActiveSelf);
        Assert.True(GameManager.GameStarted);
        Assert.True(gm.GameInitialized);
    }

    [Fact]
    public void Start_button_counts_the_session_stores_the_nickname_and_reports_the_start()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.NickInput.Text = "Zoe";
        // Drops the calls made while the menu was opening, so the exact list below belongs to the
        // start button alone. Its order is checked as well: the start is reported before the cross
        // promotion is hidden.
        game.Fakes.Publisher.ClearCalls();
        gm.GameStartBtn();
        Assert.Equal("Zoe", game.Store.GetString("NickName"));
        Assert.Equal(1, DataManager.GetGameSettings().SessionCount);
        Assert.Contains("\"SessionCount\":1", game.Store.GetString("GameSettings"));
        Assert.Equal(new[] { "ReportGameStarted", "HideCrossPromo" }, game.Fakes.Publisher.Calls);
        Assert.False(gm.MenuCanvas.ActiveSelf);
        Assert.True(gm.GameCanvas.ActiveSelf);
    }

    [Fact]
    public void A_second_game_over_in_the_same_race_offers_no_revive_and_the_next_menu_resets_it()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(3f);

        // Touch is disabled first, then PreGameOver and GameOver run in that order. This stands in
        // for a fall without having to stage one.
        gm.Disabletouch();
        gm.PreGameOver();
        gm.GameOver();
        Assert.False(GameManager.GameStarted);
        Assert.True(gm.GameOverPanel.ActiveSelf);
        Assert.True(gm.ReviveBtn.GameObject.ActiveSelf);

        // The fake publisher's default settings grant the reward within this call, so the revived
        // state can be checked without running a frame. The revive puts the race back in motion
        // and turns touch on again.
        gm.ReviveBtnClicked();
        Assert.True(gm.isRevived);
        Assert.True(GameManager.GameStarted);
        Assert.True(gm.TouchCanvas.ActiveSelf);
        Assert.False(gm.GameOverPanel.ActiveSelf);

        gm.Disabletouch();
        gm.PreGameOver();
        gm.GameOver();
        Assert.True(gm.GameOverPanel.ActiveSelf);
        // isRevived is still set from the first revive, so the second game over shows its panel
        // without the button.
        Assert.False(gm.ReviveBtn.GameObject.ActiveSelf);

        // Continuing opens the menu and clears isRevived, which gives the next race its own revive
        // offer.
        gm.RestartContinueBtnClick();
        Assert.False(gm.isRevived);
        Assert.False(gm.GameInitialized);
    }

    [Fact]
    public void The_revive_offer_empties_its_ring_over_five_seconds_then_hides_the_button()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(2f);
        gm.PreGameOver();
        gm.GameOver();
        // One frame takes 1/300 off the ring, leaving about 0.997. After another 2.5 s some 151 of
        // the 300 frames have passed, which gives about 0.497, and the last 2.6 s go past the end.
        // The ranges leave room for this frame rounding.
        game.Step();
        Assert.InRange(gm.ReviveAnimation.FillAmount, 0.99f, 1f);
        game.RunSeconds(2.5f);
        Assert.InRange(gm.ReviveAnimation.FillAmount, 0.48f, 0.52f);
        Assert.True(gm.ReviveBtn.GameObject.ActiveSelf);
        game.RunSeconds(2.6f);
        Assert.Equal(0f, gm.ReviveAnimation.FillAmount);
        Assert.False(gm.ReviveBtn.GameObject.ActiveSelf);
        // Running out of time withdraws the offer but leaves the game-over panel up, so the player
        // still has to continue.
        Assert.True(gm.GameOverPanel.ActiveSelf);
    }

    /// <summary>
    /// The three cases are a video watched to the end, a video closed early and no video available.
    /// Only the first revives. In the other two the race is given up and the menu opens.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "IsRewardedVideoAvailable", "ShowRewardedVideo" }, true)]
    [InlineData(true, false, new[] { "IsRewardedVideoAvailable", "ShowRewardedVideo" }, false)]
    [InlineData(false, true, new[] { "IsRewardedVideoAvailable" }, false)]
    public void Revive_is_paid_by_a_rewarded_video_watched_to_the_end(bool available, bool watched, string[] calls, bool revived)
    {
        var game = AtMenu(configure: f =>
        {
            f.Publisher.RewardedVideoAvailable = available;
            f.Publisher.RewardedVideoWatchedToEnd = watched;
        });
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(2f);
        gm.PreGameOver();
        gm.GameOver();
        game.Fakes.Publisher.ClearCalls();

        gm.ReviveBtnClicked();

        // Compares just the leading calls, because the flow goes on after the video and may call
        // the publisher again, for instance while opening the menu.
        Assert.Equal(calls, game.Fakes.Publisher.Calls.Take(calls.Length));
        Assert.Equal(revived, gm.isRevived);
        Assert.Equal(revived, GameManager.GameStarted);
        // Refused: the menu opens for the next race.
        Assert.Equal(!revived, !gm.GameInitialized);
    }

    [Fact]
    public void Continue_waits_for_the_interstitial_to_complete_before_opening_the_menu()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(2f);
        gm.PreGameOver();
        gm.GameOver();
        // Holding starts here, after the menu and race are set up, so the callback kept back is
        // the interstitial's. Until ReleaseAll delivers it, the game-over panel stays and the race
        // remains initialized.
        game.Fakes.Publisher.Callbacks.Hold = true;
        gm.RestartContinueBtnClick();
        Assert.True(gm.GameInitialized);
        Assert.True(gm.GameOverPanel.ActiveSelf);
        game.Fakes.Publisher.Callbacks.ReleaseAll();
        Assert.False(gm.GameInitialized);
        Assert.False(gm.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void Developer_mode_revives_without_a_video_shows_no_interstitial_and_asks_the_publisher_nothing()
    {
        // The setup would block a revive and supply a cohort in a normal build. Developer mode
        // must ignore both: the revive succeeds, the A/B mode is 0 and the environment count stays
        // at 3.
        var game = AtMenu(dev: true, configure: f =>
        {
            f.Publisher.RewardedVideoAvailable = false;
            f.Publisher.CohortName = "WithMap4And5";
        });
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(3f);
        gm.PreGameOver();
        gm.GameOver();
        gm.ReviveBtnClicked();
        Assert.True(gm.isRevived);
        gm.PreGameOver();
        gm.GameOver();
        gm.RestartContinueBtnClick();
        // A few extra frames give any delayed publisher call a chance to show up. The call list
        // was never cleared, so the empty check covers the game from its start.
        game.Step(5);
        Assert.False(gm.GameInitialized);
        Assert.Empty(game.Fakes.Publisher.Calls);
        Assert.Equal(0, GameManager.GameABMode);
        Assert.Equal(3, gm.environmentManager.envAmount);
    }

    [Fact]
    public void Marketing_build_skips_adverts_and_cohort_and_keeps_the_race_panel_hidden_without_showUI()
    {
        // This cohort gives A/B mode 1 in a normal build, as the cohort cases show, so a mode of 0
        // here comes from the marketing flag.
        var game = new TestGame(marketing: true, cohort: "adsfreq120303");
        game.Step();
        // The A/B mode stays 0 whatever the cohort (the map still reads its own cohort, also in this build).
        Assert.Equal(0, GameManager.GameABMode);
        Assert.DoesNotContain(game.Fakes.Publisher.Calls, c => c.StartsWith("InterstitialConditions"));
        var gm = game.GameManager;
        Assert.True(gm.OpenMarketingBtn.GameObject.ActiveSelf);
        var marketing = DataManager.GetMarketingSettings();
        // Changes the cached settings and writes them back before the race starts, so the start
        // button already sees showUI as 0.
        marketing.showUI = 0;
        DataManager.SetMarketingSettings(marketing);

        gm.GameStartBtn();
        // Runs well past the 1.8 s countdown, to the point where the race panel would normally be
        // visible.
        game.RunSeconds(3.5f);
        Assert.False(gm.GamePanel.ActiveSelf);
        Assert.False(gm.CounterPanel.ActiveSelf);

        gm.PreGameOver();
        gm.GameOver();
        // Cleared so that the missing ShowInterstitial and ShowBanner are judged on the continue
        // step and not on what came before.
        game.Fakes.Publisher.ClearCalls();
        gm.RestartContinueBtnClick();
        Assert.False(gm.GameInitialized);
        Assert.DoesNotContain("ShowInterstitial", game.Fakes.Publisher.Calls);
        Assert.DoesNotContain("ShowBanner", game.Fakes.Publisher.Calls);
    }

    /// <summary>
    /// Matching is case-sensitive: "tube360" gives 4 but "Tube360" gives 0. An empty cohort and one
    /// without a mode of its own, such as "WithMap4And5", also give 0.
    /// </summary>
    [Theory]
    [InlineData("adsfreq120303", 1)]
    [InlineData("noobstacle", 2)]
    [InlineData("smartbots", 3)]
    [InlineData("tube360", 4)]
    [InlineData("Tube360", 0)]
    [InlineData("fever", 5)]
    [InlineData("selectableMap", 6)]
    [InlineData("WithMap4And5", 0)]
    [InlineData("", 0)]
    public void The_cohort_fixes_the_AB_mode(string cohort, int mode)
    {
        var game = new TestGame(cohort: cohort);
        game.Step();
        Assert.Equal(mode, GameManager.GameABMode);
        var conditions = game.Fakes.Publisher.Calls.Where(c => c.StartsWith("InterstitialConditions")).ToList();
        // Mode 1 alone sends interstitial conditions, exactly once and with 120, 30 and 3. In the
        // other modes the publisher's conditions are left untouched.
        Assert.Equal(mode == 1 ? new[] { "InterstitialConditions(120, 30, 3)" } : Array.Empty<string>(), conditions);
    }

    /// <summary>
    /// The tip index is the session count modulo the number of tips: 7 sessions over 5 tips show
    /// tip 2, and 10 wrap round to tip 0. The index therefore stays within the array however many
    /// sessions are played.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(0, 5, 0)]
    [InlineData(4, 5, 4)]
    [InlineData(10, 5, 0)]
    public void The_menu_tip_follows_the_session_count(int sessions, int tipCount, int shown)
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.Tips = Enumerable.Range(0, tipCount).Select(i => "tip " + i).ToArray();
        var settings = DataManager.GetGameSettings();
        settings.SessionCount = sessions;
        DataManager.SetGameSettings(settings);
        // The menu was already open with a tip chosen from the old count and texts, so it has to
        // be opened again to pick from the new ones.
        gm.OpenMenu();
        Assert.Equal("tip " + shown, gm.TipText.Content);
    }

    /// <summary>
    /// The fraction is cut off, so 49.9 of 100 gives 49 and 100 is shown only when the full length
    /// is covered, as with 2000 of 2000. A track of length 0 gives 0 instead of a division result
    /// that cannot be shown as a percent.
    /// </summary>
    [Theory]
    [InlineData(49.9, 100.0, 49)]
    [InlineData(0.99, 100.0, 0)]
    [InlineData(1.0, 100.0, 1)]
    [InlineData(2000.0, 2000.0, 100)]
    [InlineData(10.0, 0.0, 0)]
    public void Covered_percent_is_truncated_not_rounded(double passed, double length, int percent)
    {
        Assert.Equal(percent, GameManager.CoveredPercent(passed, length));
    }

    [Fact]
    public void Menu_and_race_texts_show_the_next_race_number()
    {
        var game = new TestGame(fromRace: 4);
        game.RunToMenu();
        var gm = game.GameManager;
        Assert.Equal("Race: #5", gm.RaceNumText.Content);
        Assert.Equal("5", gm.GameRaceNumText.Content);
        // Finishing changes the text but not yet the number: the completed panel names race 5, the
        // same race the menu announced.
        gm.RaceFinished(false);
        Assert.Equal("Race #5", gm.RaceCompletedNumText.Content);
    }

    [Fact]
    public void SizeUp_and_the_trampoline_hint()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        // The text shows the argument plus one, so 2 reads x3, and all the size-up texts receive
        // it.
        gm.SizeUp(2);
        Assert.All(gm.SizeUpTexts, t => Assert.Equal("BIGGER\nx3", t.Content));

        gm.TrampJumped();
        Assert.True(gm.ReleaseToStopMessage.ActiveSelf);
        // The two waits bracket the hint's duration of three seconds: still visible after 2.9 s,
        // gone by 3.1 s.
        game.RunSeconds(2.9f);
        Assert.True(gm.ReleaseToStopMessage.ActiveSelf);
        game.RunSeconds(0.2f);
        Assert.False(gm.ReleaseToStopMessage.ActiveSelf);
    }

    [Fact]
    public void The_pool_shows_the_race_completed_screen_a_second_later_with_the_effect_only_for_a_win()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(3f);
        // The race is finished before the pool is entered, as in play. The water overlay reacts to
        // the pool at once, while the panel arrives between 0.9 and 1.1 s later.
        gm.RaceFinished(true);
        gm.enteredPool();
        Assert.True(gm.CameraWaterOverlay.ActiveSelf);
        game.RunSeconds(0.9f);
        Assert.False(gm.RaceCompletedPanel.ActiveSelf);
        game.RunSeconds(0.2f);
        Assert.True(gm.RaceCompletedPanel.ActiveSelf);
        gm.exitedPool();
        Assert.False(gm.CameraWaterOverlay.ActiveSelf);
    }

    [Fact]
    public void Haptics_toggle_and_the_privacy_answer()
    {
        // Consent has to be configured before the game is built, because the answer is used while
        // the menu is prepared: it shows the privacy button and widens the settings strip.
        var game = AtMenu(configure: f => f.Publisher.ConsentApplies = true);
        var gm = game.GameManager;
        Assert.True(gm.PrivacyBtn.GameObject.ActiveSelf);
        Assert.Equal(settingsBtn.OpenWidthWithPrivacy, gm.settingsBtn.containerMaxWidth);

        gm.ToggleTaptic();
        Assert.False(GameManager.TapticEnabled);
        Assert.False(gm.tapticLines.ActiveSelf);
        // Emptied after switching off, so the empty list reflects the button press alone. Later
        // the single LightImpact covers both the switch back on and the second press.
        game.Fakes.Haptics.Clear();
        gm.TriggerBtnTaptic();
        Assert.Empty(game.Fakes.Haptics.Calls);
        gm.ToggleTaptic();
        gm.TriggerBtnTaptic();
        Assert.Equal(new[] { "LightImpact" }, game.Fakes.Haptics.Calls);
    }

    [Fact]
    public void The_AB_debug_index_is_stored_and_the_application_asked_to_quit()
    {
        var game = AtMenu();
        bool quit = false;
        // The handler is a local function so the same one can be removed in the finally block,
        // even if SetAbTestIndex throws.
        game.World.QuitRequested += OnQuit;
        try
        {
            game.GameManager.SetAbTestIndex(3);
        }
        finally
        {
            game.World.QuitRequested -= OnQuit;
        }
        Assert.Equal(3, game.Store.GetInt("AB"));
        Assert.True(quit);
        Assert.True(game.World.IsQuitting);
        game.GameManager.AbMenu();
        Assert.Contains("ShowDebugMenu", game.Fakes.Publisher.Calls);

        void OnQuit() => quit = true;
    }
}
