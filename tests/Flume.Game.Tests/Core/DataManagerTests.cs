/*
 * Checks how DataManager loads, repairs, caches and writes the player's records, through its
 * static methods and a key-value store held in memory. A test fills the store if it needs to,
 * calls Start to simulate an application launch, then compares the stored text or the values
 * DataManager returns. Calling Start again over the same store plays the next launch, so whatever
 * survives must have gone through the store. The static state of DataManager is shared between
 * tests, which is why they begin with a Start of their own before reading anything.
 */
using Flume.Engine;
using Flume.Engine.Services.Fakes;
using Flume.Engine.Storage;
using Flume.Game.Core;

namespace Flume.Game.Tests.Core;

public class DataManagerTests
{
    /// <summary>
    /// Compared as whole strings, so field order, spacing and the -1 defaults are part of the
    /// stored format. Renaming or reordering a serialized field breaks these tests, just as it
    /// would change what existing saves look like.
    /// </summary>
    private const string FirstRunRace = "{\"isJumpTutorialPassed\":false,\"RaceNum\":0,\"LastGeneratedRaceNum\":-1,\"LastSavedColor\":-1,\"lastSavedScene\":[],\"last10Plays\":[]}";
    private const string FirstRunShop = "{\"purchasedSkins\":[0],\"currentSkin\":0}";

    // A scene with only the data manager, over the given store: one start of the application.
    private static FakeServices Start(IKeyValueStore store, string? dataFolder = null)
    {
        // Services, store and data folder are set before the component is added, because
        // DataManager has already loaded and written its records by the time AddComponent returns.
        // No frame is run, and the tests read the store straight after this call.
        var world = new World(1);
        var fakes = new FakeServices();
        world.Services = fakes.Services;
        world.Store = store;
        world.DataFolder = dataFolder;
        world.CreateObject("DataManager").AddComponent<DataManager>();
        return fakes;
    }

    [Fact]
    public void First_run_writes_every_record_in_its_exact_form()
    {
        var store = new MemoryKeyValueStore();
        Start(store);

        // BestScore and Gems are left unwritten on a first run, unlike the records below. GetGems
        // still answers 0 for the absent key, so a missing number is a valid state and not an
        // error.
        Assert.False(store.HasKey("BestScore"));
        Assert.False(store.HasKey("Gems"));
        Assert.Equal(0, DataManager.GetGems());
        Assert.Equal("Player", store.GetString("NickName"));
        Assert.Equal(FirstRunRace, store.GetString("RaceSettings"));
        Assert.Equal("{\"SessionCount\":0,\"CharacterSelected\":false,\"isMaleCharacter\":false}", store.GetString("GameSettings"));
        Assert.Equal(FirstRunShop, store.GetString("ShopSettings"));
        Assert.Equal("{\"totalJumps\":0,\"totalKills\":0,\"totalFinishFirst\":0,\"totalRevives\":0,\"totalGames\":0,\"totalConsecutive\":0,\"lastPlayTime\":\"\",\"watchedRewardedVideos\":[]}",
            store.GetString("AchievementSettings"));
        Assert.Equal("{\"isBackgroundColor\":0,\"backgroundColorHex\":\"#ffffff\",\"showUI\":1,\"playerSkinIndex\":0,\"botsAmount\":15,\"botsDensity\":15,\"botsSkinIndex\":0}",
            store.GetString("MarketingSettings"));
        Assert.Equal("{\"currentEnvironmentIndex\":0}", store.GetString("EnvironmentParameters"));
    }

    [Fact]
    public void Values_written_in_one_run_read_back_unchanged_in_the_next()
    {
        var store = new MemoryKeyValueStore();
        Start(store);
        DataManager.SetGems(42);
        DataManager.SetBestScore(7);
        DataManager.SetNickName("Ana");
        // The lists are changed on the object the getter hands out. Nothing reaches the store
        // until SetRaceSettings is called, and the text is captured after that call.
        var race = DataManager.GetRaceSettings();
        race.RaceNum = 5;
        race.lastSavedScene.AddRange(new[] { 3, 1, 4 });
        race.last10Plays.Add(true);
        DataManager.SetRaceSettings(race);
        string stored = store.GetString("RaceSettings");

        // The second launch replaces the cached values with those read from the store. Comparing
        // the text with the earlier snapshot also shows that a load leaves a complete record
        // exactly as it was, so repeated launches do not make it drift.
        Start(store);

        Assert.Equal(42, DataManager.GetGems());
        Assert.Equal(7, DataManager.GetBestScore());
        Assert.Equal("Ana", DataManager.GetNickName());
        Assert.Equal(5, DataManager.GetRaceSettings().RaceNum);
        Assert.Equal(new[] { 3, 1, 4 }, DataManager.GetRaceSettings().lastSavedScene);
        Assert.Equal(stored, store.GetString("RaceSettings"));
        Assert.Equal(FirstRunShop, store.GetString("ShopSettings"));
    }

    /// <summary>
    /// Loading fills gaps and rewrites the record at once. A missing purchasedSkins becomes [0],
    /// but an empty list that is present stays empty. A null last10Plays becomes [false], which
    /// differs from the [] of a first run, while the absent lastSavedScene becomes []. Absent
    /// numbers take their defaults, such as -1 for LastSavedColor, and the values present, such as
    /// RaceNum 2, are kept.
    /// </summary>
    [Theory]
    [InlineData("ShopSettings", "{\"currentSkin\":3}", "{\"purchasedSkins\":[0],\"currentSkin\":3}")]
    [InlineData("ShopSettings", "{\"purchasedSkins\":[],\"currentSkin\":3}", "{\"purchasedSkins\":[],\"currentSkin\":3}")]
    [InlineData("RaceSettings", "{\"RaceNum\":2,\"last10Plays\":null}", "{\"isJumpTutorialPassed\":false,\"RaceNum\":2,\"LastGeneratedRaceNum\":-1,\"LastSavedColor\":-1,\"lastSavedScene\":[],\"last10Plays\":[false]}")]
    [InlineData("AchievementSettings", "{\"totalKills\":9}", "{\"totalJumps\":0,\"totalKills\":9,\"totalFinishFirst\":0,\"totalRevives\":0,\"totalGames\":0,\"totalConsecutive\":0,\"lastPlayTime\":\"\",\"watchedRewardedVideos\":[]}")]
    public void Absent_lists_are_patched_and_present_ones_kept(string key, string storedText, string expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(key, storedText);
        Start(store);
        Assert.Equal(expected, store.GetString(key));
    }

    [Fact]
    public void An_empty_stored_nickname_becomes_Player()
    {
        var store = new MemoryKeyValueStore();
        // The key exists but holds an empty text, so this is not the absent-key case of a first
        // run. The replacement must appear both in the cached name and in the store.
        store.SetString("NickName", "");
        Start(store);
        Assert.Equal("Player", DataManager.GetNickName());
        Assert.Equal("Player", store.GetString("NickName"));
    }

    [Fact]
    public void A_nickname_set_with_a_line_break_is_kept_on_one_line()
    {
        var store = new MemoryKeyValueStore();
        Start(store);
        // The inner line feed turns into a space and the trailing carriage return leaves nothing
        // behind, giving "Ann Lee". The cleaned name is what gets cached and stored, so both reads
        // agree.
        DataManager.SetNickName("Ann\nLee\r");
        Assert.Equal("Ann Lee", DataManager.GetNickName());
        Assert.Equal("Ann Lee", store.GetString("NickName"));
    }

    [Fact]
    public void Getters_hand_out_the_cached_object_and_only_setters_write()
    {
        var store = new MemoryKeyValueStore();
        Start(store);
        var game = DataManager.GetGameSettings();
        // Changing the shared object is visible to later getters at once, yet the stored text
        // keeps 0 until the setter runs. Callers that change a record must therefore pass it back
        // to the setter, or the change is lost at the next launch.
        game.SessionCount = 9;
        Assert.Same(game, DataManager.GetGameSettings());
        Assert.Contains("\"SessionCount\":0", store.GetString("GameSettings"));
        DataManager.SetGameSettings(game);
        Assert.Contains("\"SessionCount\":9", store.GetString("GameSettings"));
    }

    [Fact]
    public void ClearData_empties_the_store_keeps_the_cache_and_the_next_start_is_a_first_run()
    {
        var store = new MemoryKeyValueStore();
        Start(store);
        DataManager.SetGems(30);
        DataManager.ClearData();
        // The key is passed as the assertion message, so a failure names the record that survived
        // the clearing.
        foreach (var key in new[] { "Gems", "NickName", "RaceSettings", "GameSettings", "ShopSettings", "AchievementSettings", "MarketingSettings", "EnvironmentParameters" })
            Assert.False(store.HasKey(key), key);
        // The cached 30 gems outlive ClearData. It takes another launch to bring the value back to
        // 0.
        Assert.Equal(30, DataManager.GetGems());

        Start(store);
        Assert.Equal(0, DataManager.GetGems());
        Assert.Equal(FirstRunRace, store.GetString("RaceSettings"));
    }

    [Fact]
    public void An_unreadable_record_is_kept_in_a_file_reported_and_replaced_by_the_default()
    {
        // The random part of the name keeps concurrent runs apart. The folder is not created here,
        // so DataManager has to create it before writing the unreadable text.
        string folder = Path.Combine(Path.GetTempPath(), "flume-dm-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new MemoryKeyValueStore();
            // The JSON is cut off inside the list. RaceNum 12 could be picked out by eye, but the
            // whole record counts as unreadable and falls back to the default 0.
            const string broken = "{\"RaceNum\":12,\"lastSavedScene\":[1,2";
            store.SetString("RaceSettings", broken);
            var fakes = Start(store, folder);

            var files = Directory.GetFiles(folder, "unreadable-RaceSettings-*.json");
            var file = Assert.Single(files);
            // The file name carries the record's key and a time stamp of eight digits, T, six
            // digits and Z. The content must be the broken text, character for character, so it
            // can still be recovered by hand.
            Assert.Matches(@"unreadable-RaceSettings-\d{8}T\d{6}Z\.json$", file);
            Assert.Equal(broken, File.ReadAllText(file));
            var warning = Assert.Single(fakes.Log.Warnings);
            Assert.Contains("\"RaceSettings\"", warning);
            Assert.Equal(0, DataManager.GetRaceSettings().RaceNum);
            Assert.Equal(FirstRunRace, store.GetString("RaceSettings"));
        }
        finally
        {
            // Runs after a failed assertion too, and checks for the folder first because the
            // failure may have come before it was created.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
