/*
 * Plants raw rows in a real SQLite store, starts the data manager over them and checks what each
 * stored value turns into. A test builds its SQL with Put and hands it to Start, which makes the
 * database, runs the SQL, reopens the store and adds the DataManager to a new world. The checks
 * then read the static DataManager getters, the store, the fake log and the unreadable-* files in
 * the test's folder. The test owns the store that Start returns and has to dispose it. The clock
 * stands still so that the names of the kept files can be compared exactly.
 */
using Flume.Engine;
using Flume.Engine.Services.Fakes;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Microsoft.Data.Sqlite;

namespace Flume.Game.Tests.Core;

/// <summary>
/// Stored values that a hand-edited, old or damaged save can hold, read by the data manager over the real
/// SQLite store: what can be used is used, what cannot is kept aside byte for byte with one warning.
/// </summary>
public sealed class StoredValueRepairTests : IDisposable
{
    /// <summary>
    /// Has to stay the same moment as Stamp, which is how this time is written in the name of a
    /// kept file.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 11, 30, 23, 59, 58, TimeSpan.Zero);
    private const string Stamp = "20261130T235958Z";

    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so the random name gives every
    /// case its own folder and files left by another case cannot upset the counts.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flume-repair-" + Guid.NewGuid().ToString("N"));

    public StoredValueRepairTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; the folder then stays
        // behind in the temp path.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // One start of the application over progress.db in the folder, after the raw SQL has been run on it.
    private (FakeServices fakes, SqliteKeyValueStore store) Start(string? sql = null)
    {
        // Opened and closed once so that progress.db and its prefs table exist before the raw SQL
        // writes to them.
        new SqliteKeyValueStore(_folder, new Engine.Services.MemoryLog()).Dispose();
        if (sql != null) Execute(sql);
        var store = new SqliteKeyValueStore(_folder, new Engine.Services.MemoryLog());
        var fakes = new FakeServices();
        var world = new World(1) { WallClock = new StoppedClock(Now), Services = fakes.Services, Store = store, DataFolder = _folder };
        // Added last, when the world already has its clock, log, store and folder. The stored
        // values are read and repaired during this call: tests close the store right after Start
        // and still find the kept files.
        world.CreateObject("DataManager").AddComponent<DataManager>();
        return (fakes, store);
    }

    private void Execute(string sql)
    {
        // Without pooling, closing the connection really lets go of progress.db; a pooled handle
        // could keep the folder from being deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "progress.db"), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The kind and the value are given apart, so a row can claim one and hold another. valueSql is
    /// pasted in as an SQL expression: '3926' in quotes is a text, 2147483647 a number, and
    /// char(10) || 'Zoe' is worked out by SQLite.
    /// </summary>
    private static string Put(string key, string kind, string valueSql) =>
        $"INSERT INTO prefs(key, kind, value) VALUES('{key}', '{kind}', {valueSql}) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    [Theory]
    [InlineData("text", "'3926'", 3926)]
    [InlineData("text", "' 17 '", 17)]
    [InlineData("int", "2147483647", int.MaxValue)]
    public void A_coin_balance_that_holds_a_number_is_read_as_that_number(string kind, string valueSql, int expected)
    {
        var (fakes, store) = Start(Put("Gems", kind, valueSql));
        using (store)
        {
            Assert.Equal(expected, DataManager.GetGems());
            // The repair reaches the store too: a balance planted as text is of kind Int
            // afterwards. The fallback of -1 in the next check would give away a missing key,
            // since no expected balance is negative.
            Assert.Equal(StoredKind.Int, store.Peek("Gems").Kind);
            Assert.Equal(expected, store.GetInt("Gems", -1));
        }
        Assert.Empty(fakes.Log.Warnings);
        Assert.Empty(Directory.GetFiles(_folder, "unreadable-*"));
    }

    /// <summary>
    /// The rows plant a number too large for an int, a negative balance, texts not accepted as a
    /// whole number, and numbers where a text belongs. keptText is the planted value without its
    /// SQL quotes.
    /// </summary>
    [Theory]
    [InlineData("Gems", "int", "1000000000000", "1000000000000")]
    [InlineData("Gems", "int", "-5", "-5")]
    [InlineData("Gems", "text", "'lots'", "lots")]
    [InlineData("BestScore", "text", "'9e9'", "9e9")]
    [InlineData("RaceSettings", "int", "12", "12")]
    [InlineData("GameSettings", "int", "3", "3")]
    [InlineData("NickName", "int", "5", "5")]
    public void A_value_of_the_wrong_kind_or_out_of_range_is_kept_aside_with_one_warning(string key, string kind, string valueSql, string keptText)
    {
        var (fakes, store) = Start(Put(key, kind, valueSql));
        store.Dispose();

        string kept = Assert.Single(Directory.GetFiles(_folder, "unreadable-*"));
        Assert.Equal($"unreadable-{key}-{Stamp}.json", Path.GetFileName(kept));
        Assert.Equal(keptText, File.ReadAllText(kept));
        string warning = Assert.Single(fakes.Log.Warnings);
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(kept, warning);
        // Only one key is planted per row, so these defaults hold in each of them, whether the
        // value was set aside or never stored.
        Assert.Equal(0, DataManager.GetGems());
        Assert.Equal(0, DataManager.GetRaceSettings().RaceNum);
        Assert.Equal("Player", DataManager.GetNickName());
    }

    [Fact]
    public void A_record_whose_text_is_not_UTF8_is_kept_aside_byte_for_byte()
    {
        // {"RaceNum":7} with a byte that is not UTF-8 inside the field name.
        const string hex = "7B22526163FF654E756D223A377D";
        // Casting a blob to TEXT leaves its bytes as they are, which gets the sixth byte, FF, into
        // a text column. FF occurs nowhere in valid UTF-8.
        var (fakes, store) = Start(Put("RaceSettings", "text", $"CAST(x'{hex}' AS TEXT)"));
        store.Dispose();

        string kept = Assert.Single(Directory.GetFiles(_folder, "unreadable-RaceSettings-*"));
        // Compared as bytes, because decoding the file as text would replace FF and hide the
        // difference.
        Assert.Equal(Convert.FromHexString(hex), File.ReadAllBytes(kept));
        Assert.Contains("UTF-8", Assert.Single(fakes.Log.Warnings));
        Assert.Equal(0, DataManager.GetRaceSettings().RaceNum);
    }

    [Theory]
    [InlineData("RaceSettings", "{\"RaceNum\":-10}", "race number -10")]
    [InlineData("RaceSettings", "{\"RaceNum\":2147483647}", "race number 2147483647")]
    [InlineData("GameSettings", "{\"SessionCount\":-4}", "start count -4")]
    [InlineData("MarketingSettings", "{\"botsAmount\":2000000,\"botsDensity\":-3}", "bot count 2000000")]
    public void A_count_out_of_range_is_brought_into_range_with_a_warning(string key, string json, string named)
    {
        var (fakes, store) = Start(Put(key, "text", $"'{json}'"));
        store.Dispose();

        Assert.Contains(fakes.Log.Warnings, w => w.Contains(named));
        var race = DataManager.GetRaceSettings();
        Assert.InRange(race.RaceNum, 0, RaceSettings.MaxRaceNum);
        // Only 2147483647 comes down to the upper limit. -10 rises to 0, and the rows for the
        // other two records store no race at all, which also reads as 0.
        Assert.Equal(json.Contains("2147483647") ? RaceSettings.MaxRaceNum : 0, race.RaceNum);
        Assert.Equal(0, DataManager.GetGameSettings().SessionCount);
        var marketing = DataManager.GetMarketingSettings();
        Assert.InRange(marketing.botsAmount, 0, DataManager.MaxMarketingBots);
        Assert.InRange(marketing.botsDensity, 0, DataManager.MaxMarketingBotsGap);
    }

    [Fact]
    public void Huge_stored_lists_and_texts_are_cut_to_what_the_game_uses_with_one_warning_each()
    {
        string scene = string.Join(",", Enumerable.Repeat("3", 2_000_000));
        string plays = string.Join(",", Enumerable.Repeat("true", 2_000_000));
        string nick = new('n', 5_000_000);
        var (fakes, store) = Start(
            Put("RaceSettings", "text", $"'{{\"RaceNum\":4,\"LastGeneratedRaceNum\":4,\"lastSavedScene\":[{scene}],\"last10Plays\":[{plays}]}}'") + ";"
            + Put("NickName", "text", $"'{nick}'"));
        using (store)
        {
            var race = DataManager.GetRaceSettings();
            Assert.Equal(4, race.RaceNum);
            // The oversized scene is dropped whole and LastGeneratedRaceNum falls from 4 to -1
            // with it, while last10Plays is shortened to 10 entries.
            Assert.Empty(race.lastSavedScene);
            Assert.Equal(-1, race.LastGeneratedRaceNum);
            Assert.Equal(10, race.last10Plays.Count);
            Assert.Equal(new string('n', DataManager.MaxNickNameLength), DataManager.GetNickName());
            Assert.Equal(DataManager.GetNickName(), store.GetString("NickName"));
        }
        Assert.Equal(2, fakes.Log.Warnings.Count);
        Assert.Equal(nick, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "unreadable-NickName-*"))));
    }

    /// <summary>
    /// A carriage return and line feed between words become one space, breaks and tabs at the ends
    /// go, and a name of nothing but breaks gives the default. In the last row the 20 characters
    /// left after the repair are cut to 16.
    /// </summary>
    [Theory]
    [InlineData("'Ann' || char(13, 10) || 'Lee'", "Ann Lee")]
    [InlineData("char(10) || 'Zoe' || char(9)", "Zoe")]
    [InlineData("char(10, 10)", "Player")]
    [InlineData("'Max' || char(8232) || 'abcdefghijklmnop'", "Max abcdefghijkl")] // a line separator, then too long
    public void A_stored_nickname_with_line_breaks_is_kept_aside_and_read_on_one_line(string valueSql, string expected)
    {
        var (fakes, store) = Start(Put("NickName", "text", valueSql));
        using (store)
        {
            Assert.Equal(expected, DataManager.GetNickName());
            Assert.Equal(expected, store.GetString("NickName"));
        }
        Assert.Contains("line breaks", Assert.Single(fakes.Log.Warnings));
        Assert.Single(Directory.GetFiles(_folder, "unreadable-NickName-*"));
    }

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
