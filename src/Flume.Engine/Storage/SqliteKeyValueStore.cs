using System.Data;
using System.Globalization;
using System.Text;
using Flume.Engine.Services;
using Microsoft.Data.Sqlite;

namespace Flume.Engine.Storage;

/// <summary>
/// The real settings store: one SQLite file, <c>progress.db</c>, in the data folder. WAL journal with
/// synchronous=FULL, so each set is on disk when it returns and survives the process being killed or the
/// machine losing power right after. Statements are prepared once and take keys and values only as
/// parameters. A file that is not a readable store is moved aside with a warning and a fresh store is
/// started, so a damaged file never stops the game. Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK(kind IN ('int','text')), value)";

    // SQLite result codes that mean the file is not a usable store, as opposed to, say, a busy lock
    // held by a second copy of the game, which must never cost the player their progress.
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _getInt, _getText, _peek, _setInt, _setText, _hasKey, _deleteKey, _deleteAll;

    /// <summary>
    /// Opens (or creates) <c>progress.db</c> in <paramref name="dataFolder"/>, which is created if missing.
    /// A damaged file is renamed <c>progress.db.corrupt-yyyyMMddTHHmmssZ</c> (UTC, with its -wal and -shm),
    /// reported through <paramref name="log"/>, and replaced by an empty store. <paramref name="time"/>
    /// stamps that name; the system clock by default.
    /// </summary>
    public SqliteKeyValueStore(string dataFolder, ILog log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));

        if (!TryOpen(FilePath, out var connection, out string problem))
        {
            // Nothing there to set aside means the folder itself is the trouble: say so, and claim no move.
            if (!File.Exists(FilePath))
                throw new DataFolderException($"cannot create a progress store at {FilePath}: {problem}");
            string aside;
            try
            {
                aside = MoveAside(FilePath, (time ?? TimeProvider.System).GetUtcNow().UtcDateTime);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException($"progress store {FilePath} could not be used ({problem}) nor moved aside: {DataFolder.Reason(e)}", e);
            }
            log.Warning($"progress store {FilePath} could not be used ({problem}); moved it to {Path.GetFileName(aside)} and started a fresh one");
            if (!TryOpen(FilePath, out connection, out problem))
                throw new DataFolderException($"cannot create a progress store at {FilePath}: {problem}");
        }
        _connection = connection!;

        _getInt = Prepare("SELECT value FROM prefs WHERE key = $key AND kind = 'int'");
        _getText = Prepare("SELECT value FROM prefs WHERE key = $key AND kind = 'text'");
        _peek = Prepare("SELECT kind, value FROM prefs WHERE key = $key");
        _setInt = Prepare("INSERT INTO prefs(key, kind, value) VALUES($key, 'int', $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", withValue: true);
        _setText = Prepare("INSERT INTO prefs(key, kind, value) VALUES($key, 'text', $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", withValue: true);
        _hasKey = Prepare("SELECT 1 FROM prefs WHERE key = $key");
        _deleteKey = Prepare("DELETE FROM prefs WHERE key = $key");
        _deleteAll = Prepare("DELETE FROM prefs", withKey: false);
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The default data folder: <c>$XDG_DATA_HOME/flume</c>, else <c>~/.local/share/flume</c>
    /// (<see cref="DataFolder.Prepare"/> creates it).
    /// </summary>
    public static string DefaultDataFolder() => ResolveDataFolder(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for the given environment; a relative XDG_DATA_HOME is ignored, as the XDG rules say.</summary>
    internal static string ResolveDataFolder(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "flume")
            : Path.Combine(home, ".local", "share", "flume");

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        using var reader = Run(_getInt, key);
        // Only this class writes the file, but a hand-edited value outside int range still reads as absent.
        if (!reader.Read() || reader.IsDBNull(0))
            return defaultValue;
        long value = reader.GetInt64(0);
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _setInt.Parameters[0].Value = key;
        _setInt.Parameters[1].Value = value;
        Write(_setInt);
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        using var reader = Run(_getText, key);
        return reader.Read() && !reader.IsDBNull(0) ? reader.GetString(0) : defaultValue;
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _setText.Parameters[0].Value = key;
        _setText.Parameters[1].Value = value ?? "";
        Write(_setText);
    }

    /// <inheritdoc />
    public StoredValue Peek(string key)
    {
        using var reader = Run(_peek, key);
        if (!reader.Read()) return StoredValue.None;
        var kind = reader.GetString(0) == "int" ? StoredKind.Int : StoredKind.Text;
        // The bytes as SQLite holds them: an integer comes as its digits, a text as it was written, valid UTF-8 or not.
        byte[] raw = reader.IsDBNull(1) ? []
            : reader.GetFieldType(1) == typeof(long) ? Encoding.ASCII.GetBytes(reader.GetInt64(1).ToString(CultureInfo.InvariantCulture))
            : reader.GetFieldValue<byte[]>(1);
        return new StoredValue(kind, raw);
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        using var reader = Run(_hasKey, key);
        return reader.Read();
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _deleteKey.Parameters[0].Value = key;
        Write(_deleteKey);
    }

    /// <inheritdoc />
    public void DeleteAll() => Write(_deleteAll);

    /// <summary>Closes the file; the store cannot be used afterwards.</summary>
    public void Dispose()
    {
        foreach (var command in new[] { _getInt, _getText, _peek, _setInt, _setText, _hasKey, _deleteKey, _deleteAll })
            command.Dispose();
        _connection.Dispose();
    }

    private SqliteDataReader Run(SqliteCommand command, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        command.Parameters[0].Value = key;
        try
        {
            return command.ExecuteReader(CommandBehavior.SingleRow);
        }
        catch (SqliteException e)
        {
            throw new DataFolderException($"cannot read the progress store {FilePath}: {e.Message}", e);
        }
    }

    // A set that cannot be made durable (a full disk, a failing one) must not pass for one that was: the
    // game stops with the reason rather than play on with progress that is no longer kept.
    private void Write(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new DataFolderException($"cannot write the progress store {FilePath}: {e.Message}", e);
        }
    }

    private SqliteCommand Prepare(string sql, bool withKey = true, bool withValue = false)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (withKey)
            command.Parameters.Add("$key", SqliteType.Text);
        if (withValue)
            command.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        command.Prepare();
        return command;
    }

    // Opens the file and checks that it is a sound store of ours (or empty, and then makes it one).
    private static bool TryOpen(string path, out SqliteConnection? connection, out string problem)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, and a damaged file must be closed to be moved.
            Pooling = false,
        };
        connection = null;
        if (!HasSqliteHeader(path))
        {
            // Not even SQLite's header: SQLite must not open it, or it would drop the -wal beside it on close.
            problem = "not an SQLite database file";
            return false;
        }
        var candidate = new SqliteConnection(builder.ToString());
        try
        {
            candidate.Open();
            // Check before changing anything, so a file set aside is exactly what was found.
            string check = Scalar(candidate, "PRAGMA quick_check");
            problem = check == "ok" ? "" : "integrity check failed: " + check;
            if (problem.Length == 0 && HasStoreSchema(candidate, out problem))
            {
                string mode = Scalar(candidate, "PRAGMA journal_mode=WAL");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new DataFolderException($"cannot use the progress store {path}: the file system refused the WAL journal (journal mode {mode})");
                Execute(candidate, "PRAGMA synchronous=FULL");
                Execute(candidate, CreateTableSql);
                connection = candidate;
                return true;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteCantOpen or SqliteNotADatabase)
        {
            problem = e.Message;
        }
        catch (SqliteException e)
        {
            // Busy, read-only, full disk: the file may be sound, so it is left exactly where it is.
            throw new DataFolderException($"cannot open the progress store {path}: {e.Message}", e);
        }
        finally
        {
            if (connection is null)
                candidate.Dispose();
        }
        return false;
    }

    // A missing or empty file is a first run; anything else must start with SQLite's 16-byte magic and
    // hold at least the 100-byte header.
    private static bool HasSqliteHeader(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0)
            return true;
        if (file.Length < 100)
            return false;
        Span<byte> magic = stackalloc byte[16];
        using (var stream = file.OpenRead())
            stream.ReadExactly(magic);
        return magic.SequenceEqual("SQLite format 3\0"u8);
    }

    // An empty database is fine (a first run); otherwise it must hold our table, with our columns.
    private static bool HasStoreSchema(SqliteConnection connection, out string problem)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master";
        if ((long)command.ExecuteScalar()! == 0)
        {
            problem = "";
            return true;
        }

        command.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs') ORDER BY cid";
        var columns = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                columns.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)} {reader.GetInt64(3)}"));
        }
        // name, declared type, NOT NULL, primary-key position
        string found = string.Join(", ", columns);
        const string expected = "key TEXT 1 1, kind TEXT 1 0, value  0 0";
        problem = found == expected ? "" : $"not a progress store (prefs columns: '{found}')";
        return problem.Length == 0;
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Renames the file and its WAL companions so nothing of the damaged store is read again; returns the new name.
    private static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        // Two damaged files within one second would collide; the second gets a counter.
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }
}
