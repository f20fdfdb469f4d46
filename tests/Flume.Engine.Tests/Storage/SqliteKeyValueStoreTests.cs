/*
 * Tests what is particular to SqliteKeyValueStore: its file format, its survival of reopening,
 * damage, a full disk and a killed process, and its default folder. Most tests shape the file
 * first, either through a store or through OpenRaw and WriteDamagedFile, then call Open and look
 * at the values, the files in the temp folder and the log. A damaged file must be moved aside with
 * one warning, while an ordinary open logs nothing. Stores and raw connections are closed before
 * the next one opens the file. The clock is fixed, so the name of a file set aside is known in
 * advance.
 */
using System.Diagnostics;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flume.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private static readonly DateTimeOffset DamageTime = new(2024, 3, 5, 14, 7, 9, TimeSpan.Zero);
    /// <summary>
    /// The stamp is DamageTime in UTC, 2024-03-05 14:07:09, so the two must be changed together.
    /// </summary>
    private const string AsideName = "progress.db.corrupt-20240305T140709Z";

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File(SqliteKeyValueStore.FileName);

    /// <summary>
    /// Each call opens the same folder at the same instant, which also makes two damaged files
    /// compete for one name.
    /// </summary>
    private SqliteKeyValueStore Open() => new(_folder.Path, _log, new FixedTimeProvider(DamageTime));

    [Fact]
    public void Values_and_deletes_survive_a_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("Gems", 170);
            store.SetString("NickName", "Ann");
            store.SetInt("BestScore", 9);
            store.DeleteKey("BestScore");
        }

        // The first store is disposed by now, so the values can only come from the file.
        using (var store = Open())
        {
            Assert.Equal(170, store.GetInt("Gems"));
            Assert.Equal("Ann", store.GetString("NickName"));
            Assert.False(store.HasKey("BestScore"));
        }
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_is_one_prefs_table_in_wal_mode_with_typed_values()
    {
        using (var store = Open())
        {
            store.SetInt("Gems", 5);
            store.SetString("NickName", "5");
        }

        using var connection = OpenRaw(DbPath);
        // WAL mode is recorded in the database file, so a separate connection sees what the store
        // chose.
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode"));
        Assert.Equal("prefs", Scalar(connection, "SELECT group_concat(name) FROM sqlite_master WHERE type = 'table'"));
        // Each entry reads key, kind, SQLite storage class, value. The text "5" must keep the
        // class text and not turn into an integer, or the two kinds would blur in the file.
        Assert.Equal("Gems int integer 5; NickName text text 5",
            Scalar(connection, "SELECT group_concat(key || ' ' || kind || ' ' || typeof(value) || ' ' || value, '; ') FROM (SELECT * FROM prefs ORDER BY key)"));
        // The kind column refuses anything but the two kinds.
        Assert.Throws<SqliteException>(() => Scalar(connection, "INSERT INTO prefs(key, kind, value) VALUES('x', 'blob', 1)"));
    }

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("garbage bytes with a garbage wal")]
    [InlineData("store truncated to half")]
    [InlineData("store truncated inside the header")]
    [InlineData("another program's database")]
    [InlineData("prefs table with other columns")]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_a_fresh_store_works(string damage)
    {
        WriteDamagedFile(damage);
        // Taken before the store opens the file, to prove later that the file was moved byte for
        // byte.
        byte[] original = File.ReadAllBytes(DbPath);
        bool hadWal = File.Exists(DbPath + "-wal");

        using (var store = Open())
        {
            Assert.False(store.HasKey("Gems"));
            store.SetInt("Gems", 42);
            Assert.Equal(42, store.GetInt("Gems"));
        }

        string warning = Assert.Single(_log.Warnings);
        Assert.Contains(AsideName, warning);
        Assert.Equal(original, File.ReadAllBytes(_folder.File(AsideName)));
        // A write-ahead log belongs to its database, so it must move along with it and not stay
        // beside the fresh store.
        Assert.Equal(hadWal, File.Exists(_folder.File(AsideName + "-wal")));

        // With the earlier warning cleared, a silent second open shows that the replacement is
        // itself sound and is not set aside again.
        _log.Clear();
        using (var store = Open())
            Assert.Equal(42, store.GetInt("Gems"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllBytes(DbPath, Garbage(1));
        Open().Dispose();
        File.WriteAllBytes(DbPath, Garbage(2));
        // Both files want the same stamped name. The second must step aside to a "-2" suffix,
        // because overwriting would destroy the first one's data.
        Open().Dispose();

        Assert.Equal(Garbage(1), File.ReadAllBytes(_folder.File(AsideName)));
        Assert.Equal(Garbage(2), File.ReadAllBytes(_folder.File(AsideName + "-2")));
        Assert.Equal(2, _log.Warnings.Count);
    }

    /// <summary>
    /// Kind and Text report what is stored, and TryGetInt says separately whether it fits an int.
    /// 1000000000000 stays of kind Int but is too large to be read as one, while " 3926 " is a text
    /// that parses despite its spaces, which Text keeps.
    /// </summary>
    [Theory]
    [InlineData("int", "1000000000000", StoredKind.Int, false)]
    [InlineData("int", "-7", StoredKind.Int, true)]
    [InlineData("text", " 3926 ", StoredKind.Text, true)]
    [InlineData("text", "12abc", StoredKind.Text, false)]
    public void Peek_reads_hand_edited_values_as_they_stand(string kind, string value, StoredKind expectedKind, bool isInt)
    {
        // Opening and closing once creates the table that the raw insert needs.
        Open().Dispose();
        using (var connection = OpenRaw(DbPath))
        {
            // An unquoted literal is stored as an integer and a quoted one as text, so the value's
            // type agrees with the kind column.
            string literal = kind == "int" ? value : "'" + value + "'";
            Scalar(connection, $"INSERT INTO prefs(key, kind, value) VALUES('Gems', '{kind}', {literal})");
        }

        using var store = Open();
        var stored = store.Peek("Gems");
        Assert.Equal(expectedKind, stored.Kind);
        Assert.Equal(value, stored.Text);
        Assert.Equal(isInt, stored.TryGetInt(out _));
    }

    [Fact]
    public void Peek_hands_out_text_that_is_not_UTF8_byte_for_byte()
    {
        Open().Dispose();
        // The byte FF cannot occur in UTF-8. CAST relabels the bytes as text without changing
        // them, so Raw must return them as they are while TryGetText refuses.
        using (var connection = OpenRaw(DbPath))
            Scalar(connection, "INSERT INTO prefs(key, kind, value) VALUES('RaceSettings', 'text', CAST(x'7B2252FF6365223A317D' AS TEXT))");

        using var store = Open();
        var stored = store.Peek("RaceSettings");
        Assert.Equal(Convert.FromHexString("7B2252FF6365223A317D"), stored.Raw);
        Assert.False(stored.TryGetText(out _));
    }

    [Fact]
    public void A_progress_store_that_is_a_folder_is_reported_and_nothing_is_claimed_moved()
    {
        Directory.CreateDirectory(DbPath);

        var e = Assert.Throws<DataFolderException>(Open);

        Assert.Contains(DbPath, e.Message);
        // A warning would tell the user that the store had been moved, which has not happened
        // here.
        Assert.Empty(_log.Lines);
        Assert.True(Directory.Exists(DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*corrupt*"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_reported_and_left_where_it_is()
    {
        File.WriteAllBytes(DbPath, Garbage(1));
        Directory.CreateDirectory(_folder.File(AsideName)); // the name it would be moved to is taken by a folder

        // A folder under the wanted name makes the move fail, unlike an earlier file there, which
        // only leads to a "-2" suffix. The exception must come before anything is deleted or
        // overwritten.
        var e = Assert.Throws<DataFolderException>(Open);

        Assert.Contains("nor moved aside", e.Message);
        Assert.Empty(_log.Lines);
        Assert.Equal(Garbage(1), File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_set_the_disk_cannot_take_is_a_data_folder_error_and_earlier_values_stay()
    {
        using var store = Open();
        store.SetInt("Gems", 42);
        // The store's own connection may grow the file no further: what a full disk does to it.
        var connection = (SqliteConnection)typeof(SqliteKeyValueStore)
            .GetField("_connection", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(store)!;
        // The limit applies only to the connection that sets it, so setting it through OpenRaw
        // would not restrain the store. Capping at the present page count leaves no room to grow.
        Scalar(connection, "PRAGMA max_page_count = " + Scalar(connection, "PRAGMA page_count"));

        // 100,000 characters exceed even SQLite's largest page of 65,536 bytes, so the write must
        // ask for new pages.
        var e = Assert.Throws<DataFolderException>(() => store.SetString("NickName", new string('x', 100_000)));

        Assert.Contains($"cannot write the progress store {DbPath}", e.Message);
        Assert.Contains("full", e.Message);
        Assert.Equal(42, store.GetInt("Gems"));
    }

    [Fact]
    public void An_empty_file_is_a_first_run_not_damage()
    {
        // SQLite takes a zero-length file as a new, empty database.
        File.WriteAllBytes(DbPath, []);
        using (var store = Open())
            store.SetInt("Gems", 1);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A missing, empty or relative XDG_DATA_HOME falls back to .local/share under the home folder;
    /// only an absolute one is used.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data/flume")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/flume")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/flume")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/flume")]
    public void The_default_data_folder_follows_XDG_DATA_HOME(string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, SqliteKeyValueStore.ResolveDataFolder(xdgDataHome, home));
    }

    [Fact]
    public async Task A_value_set_just_before_the_process_is_killed_is_there_on_reopen()
    {
        string childDll = StoreChildBuild.DllPath();
        var start = new ProcessStartInfo(StoreChildBuild.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child gets the folder followed by pairs of key and value, the same pairs that are
        // read back at the end.
        foreach (string arg in new[] { childDll, _folder.Path, "Gems", "4242", "NickName", "survivor" })
            start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        string? said = null;
        try
        {
            // The child must report before it is killed, or the values might not have been set
            // yet. On a timeout said stays null, so the assertion below fails with the child's
            // error output after the child has been stopped.
            said = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
        }
        finally
        {
            child.Kill(); // SIGKILL on Linux: no finaliser, no close, no checkpoint
            await child.WaitForExitAsync();
        }
        Assert.True(said == "done", $"the child said '{said}' instead of done: {await child.StandardError.ReadToEndAsync()}");
        // .NET on Unix reports death by a signal as 128 plus its number, so 137 proves that the
        // child was killed. Had it ended by itself, it could have closed the store in an orderly
        // way.
        Assert.Equal(128 + 9, child.ExitCode);
        // The values still sit in the write-ahead log, so this reads them back through crash recovery.
        Assert.True(new FileInfo(DbPath + "-wal").Length > 0);

        using var store = Open();
        Assert.Equal(4242, store.GetInt("Gems"));
        Assert.Equal("survivor", store.GetString("NickName"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Creates the file that each case name describes. The names must match the InlineData of the
    /// theory, and an unknown one throws so that a typing error cannot pass as a test.
    /// </summary>
    private void WriteDamagedFile(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(DbPath, Garbage(1));
                break;
            case "garbage bytes with a garbage wal":
                File.WriteAllBytes(DbPath, Garbage(1));
                File.WriteAllBytes(DbPath + "-wal", Garbage(2));
                break;
            case "store truncated to half":
                WriteFullStore();
                Truncate(DbPath, new FileInfo(DbPath).Length / 2);
                break;
            case "store truncated inside the header":
                WriteFullStore();
                // SQLite's file header is 100 bytes long, so 40 bytes cut it short.
                Truncate(DbPath, 40);
                break;
            case "another program's database":
                // This is a sound SQLite file without a prefs table, so the store has to check the
                // contents and not only whether the file opens.
                using (var connection = OpenRaw(DbPath))
                    Scalar(connection, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('a', 1)");
                break;
            case "prefs table with other columns":
                using (var connection = OpenRaw(DbPath))
                    Scalar(connection, "CREATE TABLE prefs(k TEXT PRIMARY KEY, v)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    // Enough rows to fill many pages, so a cut removes pages the tree still points to.
    private void WriteFullStore()
    {
        // Uses a log of its own, so _log holds only what the open under test writes. Disposing the
        // last connection folds the write-ahead log into the main file, which puts the rows where
        // the truncation can cut them.
        using var store = new SqliteKeyValueStore(_folder.Path, new MemoryLog());
        for (int i = 0; i < 400; i++)
            store.SetString("key" + i, new string((char)('a' + i % 26), 200));
    }

    private static void Truncate(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open);
        stream.SetLength(length);
    }

    private static byte[] Garbage(int seed)
    {
        // The same seed gives the same bytes, so a test can call this again for the expected
        // contents instead of keeping them.
        var bytes = new byte[8192];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static SqliteConnection OpenRaw(string path)
    {
        // Without pooling, Dispose closes the file at once. A pooled connection would stay open
        // behind the test and could get in the way of the store that opens or moves the file next.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns the first column of the first row as text, or null when there is no row, so it also
    /// serves for statements that only change the database.
    /// </summary>
    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
