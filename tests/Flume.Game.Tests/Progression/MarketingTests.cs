/*
 * Checks the marketing build: its setup panel, the stored MarketingSettings record, and the races
 * prepared from it. Most tests start with AtMenu, which puts options in the store before the game
 * starts, then change controls on the panel and save, reset or discard. Saving and resetting write
 * the record and rebuild the race, so a test runs to the menu again before it looks at the new
 * bots. Others check that the build asks for no adverts, that the camera and skins follow the
 * options, and that the headless simulation uses them too.
 */
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Game.Progression;
using Flume.Headless;

namespace Flume.Game.Tests.Progression;

public class MarketingTests
{
    // A marketing build at its first menu, the given options stored before it started.
    private static TestGame AtMenu(MarketingSettings? stored = null, bool autoplay = false, string cohort = "")
    {
        var store = new MemoryKeyValueStore();
        if (stored != null) store.SetString("MarketingSettings", JsonRecordSerializer.ToJson(stored));
        return new TestGame(marketing: true, autoplay: autoplay, store: store, cohort: cohort).RunToMenu();
    }

    // The autoplay player rides the race to its end (reviving when it can), leaves it, and the next menu opens.
    private static void PlayOutToTheNextMenu(TestGame game)
    {
        var gm = game.GameManager;
        Assert.True(game.RunUntil(() => gm.GameOverPanel.ActiveSelf || gm.RaceCompletedPanel.ActiveSelf, 200f), "the race never ended");
        Assert.True(game.RunUntil(() => !gm.GameInitialized, 30f), "the race was never left");
        game.RunToMenu();
    }

    /// <summary>
    /// Each call gives the same manager object, so a variable from an earlier call stays valid
    /// after the panel is closed and opened again.
    /// </summary>
    private static MarketingVersionManager Panel(TestGame game)
    {
        var manager = game.GameManager.marketingVersionManager;
        game.GameManager.OpenMarketing();
        Assert.True(manager.panelGO.ActiveSelf);
        return manager;
    }

    /// <summary>
    /// Asserts that exactly one marker is lit before giving its index, so a panel showing two
    /// choices or none fails here and not with a misleading number.
    /// </summary>
    private static int Shown(GameObject[] markers)
    {
        Assert.Single(markers, m => m.ActiveSelf);
        return Array.FindIndex(markers, m => m.ActiveSelf);
    }

    [Fact]
    public void The_panel_opens_with_the_stored_options()
    {
        var game = AtMenu(new MarketingSettings
        {
            isBackgroundColor = 1, backgroundColorHex = "#12ab34", showUI = 0, playerSkinIndex = 5, botsAmount = 22, botsDensity = 7, botsSkinIndex = 4,
        });
        var panel = Panel(game);

        Assert.True(panel.BackgroundIsColorBtn.ActiveSelf);
        Assert.True(panel.BackgroundIsColorWrapper.ActiveSelf);
        Assert.False(panel.BackgroundIsSkyboxBtn.ActiveSelf);
        Assert.Equal("#12ab34", panel.BackgroundColorInput.Text);
        Assert.False(panel.ShowUIToggle.IsOn);
        Assert.Equal(5, Shown(panel.PlayerSkinButtons));
        Assert.Equal(4, Shown(panel.BotsSkinButtons));
        Assert.Equal((22f, "22"), (panel.botsAmountSlider.Value, panel.BotsAmountNum.Content));
        Assert.Equal((7f, "7"), (panel.botsDensitySlider.Value, panel.BotsDensityNum.Content));
        // One choice per catalogue skin for the player; "random" before them for the bots.
        int skins = game.GameManager.shopManager.shopItemsSettings.Length;
        Assert.Equal((skins, skins + 1), (panel.PlayerSkinButtons.Length, panel.BotsSkinButtons.Length));
    }

    public static TheoryData<bool, string, float, float, bool, int, int, MarketingSettings> Saves => new()
    {
        // The sky part shown: 0 even with a colour typed; sliders are cut to whole numbers.
        { false, "#ff0000", 17.8f, 9.3f, true, 4, 3,
            new MarketingSettings { isBackgroundColor = 0, backgroundColorHex = "#ff0000", showUI = 1, playerSkinIndex = 4, botsAmount = 17, botsDensity = 9, botsSkinIndex = 3 } },
        // Colour mode keeps the text as typed, even one that is no colour; the slider ends are offered.
        { true, "not a colour", 0f, 30f, false, 11, 0,
            new MarketingSettings { isBackgroundColor = 1, backgroundColorHex = "not a colour", showUI = 0, playerSkinIndex = 11, botsAmount = 0, botsDensity = 30, botsSkinIndex = 0 } },
    };

    /// <summary>
    /// Each row runs the whole path: set the controls, save, compare the stored JSON with the
    /// expected record, then check the rebuilt race against it. The JSON is compared as text, so
    /// every field counts, including those the row leaves alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void Save_stores_what_the_panel_shows_and_prepares_a_race_with_it(bool colorMode, string typed, float amount, float density, bool showUI,
        int playerSkin, int botSkin, MarketingSettings expected)
    {
        var game = AtMenu();
        var gm = game.GameManager;
        // Kept so the test can tell a rebuilt field from a reused one: after saving, this bot must
        // no longer exist.
        var oldBot = gm.botManager.botControllers[0];
        var panel = Panel(game);
        panel.BackgroundColorModeToggle(colorMode);
        panel.BackgroundColorInput.Text = typed;
        panel.botsAmountSlider.Value = amount;
        panel.botsDensitySlider.Value = density;
        panel.ShowUIToggle.IsOn = showUI;
        panel.PlayerSkinUpdated(playerSkin);
        panel.BotSkinUpdated(botSkin);
        // The label shows the slider's exact value, 17.8 in the first row; the cut to 17 happens
        // only on saving.
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.BotsAmountNum.Content);

        panel.SaveAndClose();

        Assert.False(panel.panelGO.ActiveSelf);
        Assert.Equal(JsonRecordSerializer.ToJson(expected), game.Store.GetString("MarketingSettings"));
        game.Step();
        game.RunToMenu();
        Assert.False(oldBot.Exists());
        Assert.Equal(expected.botsAmount, gm.botManager.botControllers.Count);
        Assert.Equal(playerSkin, gm.playerController.characterController.charVisualController!.skinIndex);
    }

    /// <summary>
    /// Saving finds the choice by reading the markers, not a separate index. With 2 and 6 both lit
    /// the later one wins, and with none lit the result is 0, which for the bots means random
    /// skins.
    /// </summary>
    [Fact]
    public void Save_reads_the_last_shown_skin_marker_and_0_when_none_is_shown()
    {
        var game = AtMenu();
        var panel = Panel(game);
        panel.PlayerSkinButtons[2].SetActive(true);
        panel.PlayerSkinButtons[6].SetActive(true);
        foreach (var marker in panel.BotsSkinButtons) marker.SetActive(false);
        panel.SaveAndClose();
        var stored = DataManager.GetMarketingSettings();
        Assert.Equal((6, 0), (stored.playerSkinIndex, stored.botsSkinIndex));
    }

    [Fact]
    public void Reset_stores_the_reset_options_with_a_spacing_of_13_and_discard_stores_nothing()
    {
        var before = new MarketingSettings { isBackgroundColor = 1, backgroundColorHex = "#000000", showUI = 0, playerSkinIndex = 3, botsAmount = 4, botsDensity = 20, botsSkinIndex = 2 };
        var game = AtMenu(before);
        // A copy of the list, compared after ten steps: the same bot objects in the same order
        // prove that discarding does not rebuild the race.
        var bots = game.GameManager.botManager.botControllers.ToList();
        var panel = Panel(game);
        panel.botsAmountSlider.Value = 9f;
        panel.DiscardAndClose();
        game.Step(10);
        Assert.False(panel.panelGO.ActiveSelf);
        Assert.Equal(bots, game.GameManager.botManager.botControllers);
        Assert.Equal(JsonRecordSerializer.ToJson(before), game.Store.GetString("MarketingSettings"));

        Panel(game).ResetDefault();

        Assert.False(panel.panelGO.ActiveSelf);
        // The spacing of 13 belongs to the reset alone. A fresh MarketingSettings has 15, which
        // the next assert but one pins, so the two values must not be merged into one default.
        var reset = new MarketingSettings { botsDensity = 13 };
        Assert.Equal(JsonRecordSerializer.ToJson(reset), game.Store.GetString("MarketingSettings"));
        Assert.Equal(15, new MarketingSettings().botsDensity);
        game.RunToMenu();
        Assert.Equal(15, game.GameManager.botManager.botControllers.Count);
    }

    /// <summary>
    /// From a fractional value a step goes to the nearest whole number in its direction, so 17.8
    /// gives 18 or 17 and not 18.8 or 16.8. From a whole number it moves by one, and at the ends, 0
    /// and 30, it stays put.
    /// </summary>
    [Theory]
    [InlineData(17.8f, 1, 18f)]
    [InlineData(17.8f, -1, 17f)]
    [InlineData(17f, -1, 16f)]
    [InlineData(30f, 1, 30f)]
    [InlineData(0f, -1, 0f)]
    public void The_step_buttons_move_the_bots_slider_to_the_next_whole_number(float from, int direction, float to)
    {
        var panel = Panel(AtMenu());
        panel.botsAmountSlider.Value = from;
        MarketingVersionManager.StepSlider(panel.botsAmountSlider, direction);
        Assert.Equal(to, panel.botsAmountSlider.Value);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.BotsAmountNum.Content);
    }

    /// <summary>
    /// The preview follows each change of the text without saving. "#00ff0" has five digits, one
    /// short of a colour, so the notice appears and the swatch takes its invalid colour instead of
    /// keeping the last green.
    /// </summary>
    [Fact]
    public void The_colour_input_previews_the_colour_and_says_when_the_text_is_no_colour()
    {
        var panel = Panel(AtMenu());
        panel.BackgroundColorInput.Text = "#00ff00";
        Assert.Equal(new Color(0f, 1f, 0f), panel.BackgroundColorSwatch!.Color);
        Assert.False(panel.BackgroundColorInvalid!.ActiveSelf);
        panel.BackgroundColorInput.Text = "#00ff0";
        Assert.True(panel.BackgroundColorInvalid.ActiveSelf);
        Assert.Equal(panel.InvalidSwatchColor, panel.BackgroundColorSwatch.Color);
    }

    /// <summary>
    /// Choice 0 is random on the bots' list, so catalogue skins start at choice 1 and choice 3
    /// means skin 2. The player's list has no such entry, so 7 there is skin 7 itself.
    /// </summary>
    [Fact]
    public void A_bot_skin_choice_of_3_dresses_every_bot_in_skin_2_and_0_each_bot_in_its_own_random_skin()
    {
        var game = AtMenu(new MarketingSettings { botsSkinIndex = 3, playerSkinIndex = 7, botsAmount = 12 });
        var gm = game.GameManager;
        Assert.All(gm.botManager.botControllers, b => Assert.Equal(2, b.characterController.charVisualController!.skinIndex));
        Assert.Equal(7, gm.playerController.characterController.charVisualController!.skinIndex);
        // Equipping in the shop does not take the setup's skin off the player.
        gm.shopManager.currentSkin = gm.shopManager.shopItemsSettings[1];
        gm.SetSkin();
        Assert.Equal(7, gm.playerController.characterController.charVisualController!.skinIndex);

        var panel = Panel(game);
        panel.BotSkinUpdated(0);
        panel.SaveAndClose();
        game.RunToMenu();
        var skins = gm.botManager.botControllers.Select(b => b.characterController.charVisualController!.skinIndex).ToList();
        int catalogue = gm.shopManager.shopItemsSettings.Length;
        Assert.All(skins, s => Assert.InRange(s, 0, catalogue - 1));
        // Twelve bots may repeat skins when drawing at random, so this asks for only four
        // different ones: enough to rule out one draw shared by the whole field. The message lists
        // the skins for a failure.
        Assert.True(skins.Distinct().Count() >= 4, string.Join(",", skins));
        Assert.All(gm.botManager.botControllers, b => Assert.NotNull(b.characterController.charVisualController!.humanoidController));
    }

    /// <summary>
    /// Index 99 is beyond the catalogue both for the player and, after the shift by one, for the
    /// bots. Both fall back to skin 0 and the race is still prepared.
    /// </summary>
    [Fact]
    public void A_stored_skin_the_catalogue_lacks_wears_skin_0()
    {
        var game = AtMenu(new MarketingSettings { playerSkinIndex = 99, botsSkinIndex = 99 });
        var gm = game.GameManager;
        Assert.Equal(0, gm.playerController.characterController.charVisualController!.skinIndex);
        Assert.All(gm.botManager.botControllers, b => Assert.Equal(0, b.characterController.charVisualController!.skinIndex));
    }

    /// <summary>
    /// The given cohort name must not set an A/B mode, so GameABMode stays 0. Bots start at
    /// distance 14 and follow every 9 units, which puts the seventh at 14 + 9 × 6 = 68.
    /// </summary>
    [Fact]
    public void A_marketing_race_has_botsAmount_bots_spaced_botsDensity_apart_and_makes_no_advert_or_cohort_call()
    {
        var game = AtMenu(new MarketingSettings { botsAmount = 7, botsDensity = 9 }, autoplay: true, cohort: "adsfreq120303");
        Assert.Equal(0, GameManager.GameABMode);
        var gm = game.GameManager;
        var bots = gm.botManager.botControllers;
        Assert.Equal(7, bots.Count);
        for (int i = 0; i < bots.Count; i++)
            Assert.Equal(14f + 9f * i, bots[i].characterController.pathFollower.FollowerDistancePassed, 3);

        PlayOutToTheNextMenu(game);
        // The cohort is still read for the five-map rule, which holds in this build too; no A/B mode comes from it.
        var adverts = new[] { "ShowBanner", "ShowCrossPromo", "ShowConsentBanner", "ShowInterstitial", "ShowRewardedVideo", "IsRewardedVideoAvailable" };
        // Checked after a full race and the return to the menu, so advert calls at the finish or
        // between races would be caught too. Interstitial conditions are matched by their
        // beginning, because the recorded call may carry more text after the name.
        Assert.DoesNotContain(game.Fakes.Publisher.Calls, c => adverts.Contains(c) || c.StartsWith("InterstitialConditions"));
    }

    /// <summary>
    /// The recorded calls are cleared after the game is over, so the check covers only what the
    /// revive button itself causes. The player is not revived; the click leads to the menu and
    /// closes the game-over panel.
    /// </summary>
    [Fact]
    public void A_revive_in_a_marketing_build_asks_for_no_video_and_goes_back_to_the_menu()
    {
        var game = AtMenu();
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(3f);
        gm.PreGameOver();
        gm.GameOver();
        game.Fakes.Publisher.ClearCalls();
        gm.ReviveBtnClicked();
        Assert.False(gm.isRevived);
        Assert.DoesNotContain(game.Fakes.Publisher.Calls, c => c is "ShowRewardedVideo" or "IsRewardedVideoAvailable");
        game.Step();
        game.RunToMenu();
        Assert.False(gm.GameOverPanel.ActiveSelf);
    }

    /// <summary>
    /// Covers the two extremes: an empty field, and 30 bots 30 apart, which would reach 14 + 29 ×
    /// 30 = 884 without squeezing.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(30, 30)]
    public void Every_field_the_panel_offers_plays_a_race_to_its_end(int amount, int density)
    {
        var game = AtMenu(new MarketingSettings { botsAmount = amount, botsDensity = density }, autoplay: true);
        var gm = game.GameManager;
        var bots = gm.botManager.botControllers;
        Assert.Equal(amount, bots.Count);
        // A field too wide for the first race's track is squeezed evenly, every bot starting on it.
        float end = gm.sceneManager.SpawnedSceneLength - gm.botManager.MarketingFinishClearance;
        var starts = bots.Select(b => b.characterController.pathFollower.FollowerDistancePassed).ToList();
        Assert.All(starts, s => Assert.InRange(s, 14f, end + 0.01f));
        // Every gap is compared with the first one, to show that the squeeze is even. The loop
        // starts at 2 because gap 1 is the reference, and it does not run at all for the empty
        // field.
        for (int i = 2; i < starts.Count; i++) Assert.Equal(starts[1] - starts[0], starts[i] - starts[i - 1], 2);
        PlayOutToTheNextMenu(game);
    }

    /// <summary>
    /// Two conditions must both hold, colour mode and a text that parses; the second and third rows
    /// each break one, and the camera then clears to the sky.
    /// </summary>
    [Theory]
    [InlineData(1, "#336699", true)]
    [InlineData(1, "sky blue", false)]
    [InlineData(0, "#336699", false)]
    public void The_camera_clears_to_the_stored_colour_only_in_colour_mode_and_when_it_parses(int isBackgroundColor, string hex, bool plain)
    {
        var game = AtMenu(new MarketingSettings { isBackgroundColor = isBackgroundColor, backgroundColorHex = hex });
        var camera = game.GameManager.cameraController.mainCamera!;
        Assert.Equal(plain ? CameraClearMode.SolidColor : CameraClearMode.Skybox, camera.ClearMode);
        if (plain) Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99, 0xFF), camera.BackgroundColor);
    }

    /// <summary>
    /// Goes through a real SQLite store on disk, because the simulation is given only a folder and
    /// must find the options there by itself.
    /// </summary>
    [Fact]
    public void Simulate_with_marketing_plays_the_stored_field()
    {
        string folder = Path.Combine(Path.GetTempPath(), "flume-marketing-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The using block closes the store before the simulation opens the same folder.
            using (var store = new SqliteKeyValueStore(folder, new MemoryLog()))
                store.SetString("MarketingSettings", JsonRecordSerializer.ToJson(new MarketingSettings { botsAmount = 4 }));
            var output = new StringWriter();
            Assert.Equal(Simulation.ExitOk, Simulation.Run(new SimulateOptions { Races = 2, Seed = 3, DataDir = folder, Marketing = true }, output));
            // Each race prints one JSON line and the output ends with one more line that is not a
            // race, so that one is dropped before the bot counts are read.
            var races = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1)
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("bots").GetInt32());
            Assert.Equal(new[] { 4, 4 }, races);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One row reverses the range and the other exceeds the permitted limit. The start must stop
    /// with a LevelDataException whose message gives the file, the field and the problem; in the
    /// second row it also points to the array entry.
    /// </summary>
    [Theory]
    [InlineData("\"botsAmountRange\": [0, 30]", "\"botsAmountRange\": [30, 0]", "field \"botsAmountRange\": the smallest field is larger than the largest")]
    [InlineData("\"botsAmountRange\": [0, 30]", "\"botsAmountRange\": [0, 99]", "field \"botsAmountRange[1]\": 99 is outside 0 to 40")]
    public void A_bad_panel_range_stops_the_start_naming_the_field(string good, string bad, string problem)
    {
        string shipped = LevelData.Open().Folder;
        string folder = Directory.CreateTempSubdirectory("flume-mk-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(shipped, "*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            string path = Path.Combine(folder, "marketing.json");
            string text = File.ReadAllText(path);
            // Makes sure the text to replace is really there. Without this, a changed
            // marketing.json would leave the copy valid, and the test would fail later with a less
            // telling message.
            Assert.Contains(good, text);
            File.WriteAllText(path, text.Replace(good, bad));
            var e = Assert.Throws<LevelDataException>(() => new TestGame(marketing: true, levelDataFolder: folder));
            Assert.Equal("data/marketing.json: " + problem, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
