/*
 * Damages saved progress or level data in a temporary folder and checks how the game starts on it.
 * The progress tests first play a game to leave a real progress.db, close the store, spoil the
 * file or one record, and then open a second store and game on the same folder. The level data
 * test spoils one field in a copy of the JSON files and expects the same error from the game and
 * from the headless simulation.
 */
using System.Text.Json.Nodes;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Headless;

namespace Flume.Game.Tests.Robustness;

// Damaged files on disk, fed to the whole game as it starts: each must give its one clear behaviour and the
// game must still reach the menu (or, for level data, refuse to start before touching the progress store).
public sealed class CorruptInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files. Stores
    /// opened in a test are disposed when its method ends, before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("flume-corrupt-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DbPath => Path.Combine(_folder, SqliteKeyValueStore.FileName);

    // A first game in the folder that gets to race number 5 and leaves its progress in progress.db.
    private void PlayFirstGame()
    {
        using (var store = new SqliteKeyValueStore(_folder, new MemoryLog()))
        {
            // Starting from race 5 leaves a race number other than 0, so a later 0 proves that the
            // old progress was not loaded.
            var game = new TestGame(store: store, dataFolder: _folder, fromRace: 5);
            game.RunToMenu();
        }
        Assert.True(new FileInfo(DbPath).Length > 0);
        // Passes when the write-ahead log is missing or empty. Data left there would lie outside
        // progress.db, and cutting that file would not damage all of the progress.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0, "the store should be checkpointed on close");
    }

    [Theory]
    [InlineData(40)]     // not even SQLite's header
    [InlineData(0.5)]    // the header and the first pages, the rest cut off
    public void A_truncated_progress_store_is_moved_aside_with_a_warning_and_the_game_starts_fresh(double keep)
    {
        PlayFirstGame();
        long length = new FileInfo(DbPath).Length;
        // From 1 up, keep is a number of bytes, and below 1 a share of the file: 40 leaves 40
        // bytes, 0.5 leaves 4096 of 8192.
        long cut = keep >= 1 ? (long)keep : (long)(length * keep);
        using (var file = File.OpenWrite(DbPath)) file.SetLength(cut);

        var storeLog = new MemoryLog();
        using var store = new SqliteKeyValueStore(_folder, storeLog);
        var game = new TestGame(store: store, dataFolder: _folder);
        game.RunToMenu();

        var warning = Assert.Single(storeLog.Warnings);
        Assert.Contains("progress store", warning);
        Assert.Contains("moved it to", warning);
        var aside = Assert.Single(Directory.GetFiles(_folder, SqliteKeyValueStore.FileName + ".corrupt-*"));
        // The file set aside has exactly the cut length, so the damaged data was moved and not
        // rewritten.
        Assert.Equal(cut, new FileInfo(aside).Length);
        Assert.Equal(0, DataManager.GetRaceSettings().RaceNum);
        Assert.True(game.Store.HasKey("RaceSettings"), "the fresh store holds the first-run records");
    }

    [Fact]
    public void A_stored_record_that_does_not_parse_is_kept_in_a_file_and_the_game_starts_from_the_default()
    {
        PlayFirstGame();
        const string broken = "{\"RaceNum\":5,\"lastSavedScene\":[3,1,";
        // The store itself stays healthy and only the JSON text inside it is cut short. It is
        // closed at once so that the next store can open the same file.
        using (var first = new SqliteKeyValueStore(_folder, new MemoryLog())) first.SetString("RaceSettings", broken);

        using var store = new SqliteKeyValueStore(_folder, new MemoryLog());
        var game = new TestGame(store: store, dataFolder: _folder);
        game.RunToMenu();

        // This warning comes through the game's log, not the store's, because the fault shows only
        // when the record is parsed.
        var warning = Assert.Single(game.Fakes.Log.Warnings);
        Assert.Contains("\"RaceSettings\"", warning);
        var kept = Assert.Single(Directory.GetFiles(_folder, "unreadable-RaceSettings-*.json"));
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.Equal(0, DataManager.GetRaceSettings().RaceNum);
        Assert.True(JsonRecordSerializer.TryFromJson<RaceSettings>(game.Store.GetString("RaceSettings", ""), out _, out _),
            "the default record replaces the broken text in the store");
    }

    [Theory]
    [InlineData("race.json", "KillCoin", "\"ten\"")]
    [InlineData("track.json", "m_LoadWithTemplates", "1")]
    [InlineData("camera.json", "camOffset", "{\"x\":0}")]
    [InlineData("bots.json", "nicknames", "\"Ann\"")]
    public void A_level_data_field_of_the_wrong_type_stops_the_start_with_one_line_before_the_store_is_touched(string file, string field, string value)
    {
        string levelData = Path.Combine(_folder, "data");
        Directory.CreateDirectory(levelData);
        // Works on a copy, so the level data shared with the other tests stays as it is.
        foreach (var path in Directory.GetFiles(LevelData.Open().Folder, "*.json"))
            File.Copy(path, Path.Combine(levelData, Path.GetFileName(path)));
        string target = Path.Combine(levelData, file);
        var json = JsonNode.Parse(File.ReadAllText(target))!.AsObject();
        // Setting a missing key would add it, and the test would then no longer be spoiling a
        // field the game reads.
        Assert.True(json.ContainsKey(field), $"{file} has no {field}");
        // The value is JSON text and is parsed first, so "1" goes in as a number and "\"ten\"" as
        // a string.
        json[field] = JsonNode.Parse(value);
        File.WriteAllText(target, json.ToJsonString());

        var e = Assert.Throws<LevelDataException>(() => new TestGame(dataFolder: _folder, levelDataFolder: levelData));
        Assert.StartsWith($"data/{file}: field \"{field}\"", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.False(File.Exists(DbPath), "nothing may be written before the level data is known to be good");

        // The headless run must refuse the same folder with the same message.
        var simulated = Assert.Throws<LevelDataException>(() => Simulation.Run(
            new SimulateOptions { Races = 1, DataDir = _folder, LevelDataDir = levelData }, TextWriter.Null));
        Assert.Equal(e.Message, simulated.Message);
    }
}
