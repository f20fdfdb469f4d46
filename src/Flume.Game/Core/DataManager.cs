using System.Globalization;
using Flume.Engine;
using Flume.Engine.Storage;
using Flume.Engine.UI;

namespace Flume.Game.Core;

/// <summary>
/// Owns the player's stored progress. When the component is created it loads every value from the settings
/// store into the static cache (writing defaults on the first run); from then on the game reads and writes
/// the records only through the static operations, and every set is written through to the store at once.
/// Getters hand out the cached object itself, never a copy.
/// </summary>
public sealed class DataManager : Behaviour
{
    private const string BestScoreKey = "BestScore";
    private const string GemsKey = "Gems";
    private const string NickNameKey = "NickName";
    private const string RaceSettingsKey = "RaceSettings";
    private const string GameSettingsKey = "GameSettings";
    private const string ShopSettingsKey = "ShopSettings";
    private const string AchievementSettingsKey = "AchievementSettings";
    private const string MarketingSettingsKey = "MarketingSettings";
    private const string EnvironmentParametersKey = "EnvironmentParameters";
    private const string SoundSettingsKey = "SoundSettings";

    private const string DefaultNickName = "Player";

    // The cache of the world running on this thread: each game keeps its own records.
    private static RecordCache C => World.Current.Local<RecordCache>();

    private sealed class RecordCache
    {
        public int BestScore = -1;
        public int Gems = -1;
        public string NickName = "";
        public RaceSettings RaceSettings = new();
        public GameSettings GameSettings = new();
        public ShopSettings ShopSettings = new();
        public AchievementSettings AchievementSettings = new();
        public MarketingSettings MarketingSettings = new();
        public EnvironmentParameters EnvironmentParameters = new();
        public SoundSettings SoundSettings = new();
    }

    /// <summary>Loads every value, in a fixed order, when the component is created.</summary>
    protected override void Awake()
    {
        InitInteger(BestScoreKey, ref C.BestScore);
        InitInteger(GemsKey, ref C.Gems);
        InitString();
        InitRaceSettings();
        InitGameSettings();
        InitShopSettings();
        InitAchivmentSettings();
        InitMarketingSettings();
        InitEnvironmentParameters();
        InitSoundSettings();
    }

    // ----- static operations -----

    /// <summary>The cached best score.</summary>
    public static int GetBestScore() => C.BestScore;

    /// <summary>Caches the best score and stores it under "BestScore".</summary>
    public static void SetBestScore(int NewBestScore)
    {
        C.BestScore = NewBestScore;
        Store.SetInt(BestScoreKey, NewBestScore);
    }

    /// <summary>The cached coin balance.</summary>
    public static int GetGems() => C.Gems;

    /// <summary>Caches the coin balance and stores it under "Gems".</summary>
    public static void SetGems(int NewGems)
    {
        C.Gems = NewGems;
        Store.SetInt(GemsKey, NewGems);
    }

    /// <summary>The cached nickname.</summary>
    public static string GetNickName() => C.NickName;

    /// <summary>
    /// Caches the nickname and stores it under "NickName". Line breaks and control characters become spaces
    /// (<see cref="OneLineText.Clean"/>): the name is shown on one line and kept in one-line lists.
    /// </summary>
    public static void SetNickName(string NewNick)
    {
        C.NickName = OneLineText.Clean(NewNick ?? "");
        Store.SetString(NickNameKey, C.NickName);
    }

    /// <summary>The cached race settings (the object itself).</summary>
    public static RaceSettings GetRaceSettings() => C.RaceSettings;

    /// <summary>Stores the record's JSON under "RaceSettings", then caches that object.</summary>
    public static void SetRaceSettings(RaceSettings NewRaceSettings) => Save(RaceSettingsKey, NewRaceSettings, ref C.RaceSettings);

    /// <summary>The cached game settings (the object itself).</summary>
    public static GameSettings GetGameSettings() => C.GameSettings;

    /// <summary>Stores the record's JSON under "GameSettings", then caches that object.</summary>
    public static void SetGameSettings(GameSettings NewGameSettings) => Save(GameSettingsKey, NewGameSettings, ref C.GameSettings);

    /// <summary>The cached shop settings (the object itself).</summary>
    public static ShopSettings GetShopSettings() => C.ShopSettings;

    /// <summary>Stores the record's JSON under "ShopSettings", then caches that object.</summary>
    public static void SetShopSettings(ShopSettings NewShopSettings) => Save(ShopSettingsKey, NewShopSettings, ref C.ShopSettings);

    /// <summary>The cached achievement counters (the object itself).</summary>
    public static AchievementSettings GetAchievementSettings() => C.AchievementSettings;

    /// <summary>Stores the record's JSON under "AchievementSettings", then caches that object.</summary>
    public static void SetAchievementSettings(AchievementSettings achievementSettings) => Save(AchievementSettingsKey, achievementSettings, ref C.AchievementSettings);

    /// <summary>The cached marketing-build options (the object itself).</summary>
    public static MarketingSettings GetMarketingSettings() => C.MarketingSettings;

    /// <summary>Stores the record's JSON under "MarketingSettings", then caches that object.</summary>
    public static void SetMarketingSettings(MarketingSettings marketingSettings) => Save(MarketingSettingsKey, marketingSettings, ref C.MarketingSettings);

    /// <summary>The cached environment choice (the object itself).</summary>
    public static EnvironmentParameters GetEnvironmentParameters() => C.EnvironmentParameters;

    /// <summary>Stores the record's JSON under "EnvironmentParameters", then caches that object.</summary>
    public static void SetEnvironmentParameters(EnvironmentParameters e) => Save(EnvironmentParametersKey, e, ref C.EnvironmentParameters);

    /// <summary>The cached sound switches (the object itself).</summary>
    public static SoundSettings GetSoundSettings() => C.SoundSettings;

    /// <summary>Stores the record's JSON under "SoundSettings", then caches that object.</summary>
    public static void SetSoundSettings(SoundSettings s) => Save(SoundSettingsKey, s, ref C.SoundSettings);

    /// <summary>Deletes every key in the store; the cached values stay until the next start.</summary>
    public static void ClearData() => Store.DeleteAll();

    // ----- loading -----

    /// <summary>The longest nickname kept, in characters: what the menu's nickname field takes.</summary>
    public const int MaxNickNameLength = 16;

    /// <summary>The most bots a marketing-build race is set up with.</summary>
    public const int MaxMarketingBots = 50;

    /// <summary>The widest gap between marketing-build bots at the start, in scene units.</summary>
    public const int MaxMarketingBotsGap = 100;

    private static IKeyValueStore Store => World.Current.Store;

    private static void InitInteger(string key, ref int cached)
    {
        if (cached != -1) return;
        cached = ReadCount(key);
    }

    // A whole number of 0 or more under the key, of either kind: a text that holds one is read as that number
    // and stored again as the integer it is. Anything else is kept aside, reported and read as 0.
    private static int ReadCount(string key)
    {
        var stored = Store.Peek(key);
        if (stored.Kind == StoredKind.None) return 0;
        if (stored.TryGetInt(out int value) && value >= 0)
        {
            if (stored.Kind == StoredKind.Text) Store.SetInt(key, value);
            return value;
        }
        string what = stored.Kind == StoredKind.Int ? $"{stored.Text} is out of range" : "not a whole number";
        KeepAsideAndWarn(key, stored, what, "0");
        // Gone, so the next start does not keep the same value aside again before a race writes a new one.
        Store.DeleteKey(key);
        return 0;
    }

    private static void InitString()
    {
        if (!string.IsNullOrEmpty(C.NickName)) return;
        var storedValue = Store.Peek(NickNameKey);
        string stored = "";
        if (storedValue.Kind == StoredKind.Text && storedValue.TryGetText(out string text))
        {
            // A name typed in the menu is one line of at most MaxNickNameLength characters; an edited or older
            // store may hold more, and the leaderboard keeps the name on one line of its list.
            stored = OneLineText.Clean(text);
            string? problem = stored != text ? "line breaks or control characters" : null;
            if (stored.Length > MaxNickNameLength)
            {
                problem = (problem != null ? problem + ", " : "") + $"{stored.Length} characters, more than {MaxNickNameLength}";
                stored = CutToLength(stored, MaxNickNameLength);
            }
            if (problem != null)
            {
                KeepAsideAndWarn(NickNameKey, storedValue, problem, "\"" + (stored.Length > 0 ? stored : DefaultNickName) + "\"");
                Store.SetString(NickNameKey, stored);
            }
        }
        else if (storedValue.Kind != StoredKind.None)
            KeepAsideAndWarn(NickNameKey, storedValue, storedValue.Kind == StoredKind.Int ? "a number, not a text" : "not valid UTF-8 text", "\"" + DefaultNickName + "\"");

        if (string.IsNullOrEmpty(stored))
        {
            Store.SetString(NickNameKey, DefaultNickName);
            stored = DefaultNickName;
        }
        C.NickName = stored;
    }

    private static void InitRaceSettings()
    {
        Load(RaceSettingsKey, ref C.RaceSettings);
        C.RaceSettings.last10Plays ??= new List<bool> { false };
        C.RaceSettings.lastSavedScene ??= new List<int>();
        var race = C.RaceSettings;
        if (race.RaceNum is < 0 or > RaceSettings.MaxRaceNum)
        {
            int kept = Math.Clamp(race.RaceNum, 0, RaceSettings.MaxRaceNum);
            Warn($"stored race number {race.RaceNum} is out of range (0 to {RaceSettings.MaxRaceNum}); playing race number {kept}");
            race.RaceNum = kept;
        }
        if (race.lastSavedScene.Count > RaceSettings.MaxSavedSceneLength)
        {
            // No race is that long: the saved track is damaged, and the next race builds a new one.
            Warn($"stored track of {race.lastSavedScene.Count} segments is longer than any race ({RaceSettings.MaxSavedSceneLength}); a new track is built");
            race.lastSavedScene = new List<int>();
            race.LastGeneratedRaceNum = -1;
        }
        // The race manager keeps the ten latest results; an old or edited save may hold more.
        if (race.last10Plays.Count > Race.RaceManager.HistoryLength)
            race.last10Plays.RemoveRange(Race.RaceManager.HistoryLength, race.last10Plays.Count - Race.RaceManager.HistoryLength);
        Store.SetString(RaceSettingsKey, JsonRecordSerializer.ToJson(C.RaceSettings));
    }

    private static void InitGameSettings()
    {
        Load(GameSettingsKey, ref C.GameSettings);
        if (C.GameSettings.SessionCount < 0)
        {
            Warn($"stored start count {C.GameSettings.SessionCount} is negative; counting from 0");
            C.GameSettings.SessionCount = 0;
        }
        Store.SetString(GameSettingsKey, JsonRecordSerializer.ToJson(C.GameSettings));
    }

    private static void InitShopSettings()
    {
        Load(ShopSettingsKey, ref C.ShopSettings);
        C.ShopSettings.purchasedSkins ??= new List<int> { 0 };
        Store.SetString(ShopSettingsKey, JsonRecordSerializer.ToJson(C.ShopSettings));
    }

    private static void InitAchivmentSettings()
    {
        Load(AchievementSettingsKey, ref C.AchievementSettings);
        C.AchievementSettings.watchedRewardedVideos ??= new List<int>();
        MendNegativeCounters(C.AchievementSettings);
        Store.SetString(AchievementSettingsKey, JsonRecordSerializer.ToJson(C.AchievementSettings));
    }

    // The counters only grow from 0: a negative one (an edited or damaged save) reads as 0, with a warning.
    private static void MendNegativeCounters(AchievementSettings s)
    {
        int mended = 0;
        Mend(ref s.totalJumps, ref mended);
        Mend(ref s.totalKills, ref mended);
        Mend(ref s.totalFinishFirst, ref mended);
        Mend(ref s.totalRevives, ref mended);
        Mend(ref s.totalGames, ref mended);
        Mend(ref s.totalConsecutive, ref mended);
        if (mended > 0) Warn($"stored record \"{AchievementSettingsKey}\" had {mended} negative counter(s); read them as 0");
    }

    private static void Mend(ref int counter, ref int mended)
    {
        if (counter >= 0) return;
        counter = 0;
        mended++;
    }

    private static void InitMarketingSettings()
    {
        Load(MarketingSettingsKey, ref C.MarketingSettings);
        C.MarketingSettings.botsAmount = InRange("marketing bot count", C.MarketingSettings.botsAmount, 0, MaxMarketingBots);
        C.MarketingSettings.botsDensity = InRange("marketing bot gap", C.MarketingSettings.botsDensity, 0, MaxMarketingBotsGap);
        Store.SetString(MarketingSettingsKey, JsonRecordSerializer.ToJson(C.MarketingSettings));
    }

    private static void InitEnvironmentParameters()
    {
        Load(EnvironmentParametersKey, ref C.EnvironmentParameters);
        Store.SetString(EnvironmentParametersKey, JsonRecordSerializer.ToJson(C.EnvironmentParameters));
    }

    private static void InitSoundSettings()
    {
        Load(SoundSettingsKey, ref C.SoundSettings);
        Store.SetString(SoundSettingsKey, JsonRecordSerializer.ToJson(C.SoundSettings));
    }

    // Missing text: the cached default is written. Readable text: a new record from it. Anything else (not
    // JSON of the record, a value stored as an integer, bytes that are not UTF-8): kept in a file beside the
    // store and reported, and the game goes on with the default record, which the caller then writes back.
    private static void Load<T>(string key, ref T cached) where T : class, new()
    {
        var stored = Store.Peek(key);
        if (stored.Kind == StoredKind.None || (stored.Kind == StoredKind.Text && stored.Raw.Length == 0))
        {
            Store.SetString(key, JsonRecordSerializer.ToJson(cached));
            return;
        }
        string error;
        if (stored.Kind == StoredKind.Int) error = "stored as a number, not a record";
        else if (!stored.TryGetText(out string text)) error = "not valid UTF-8 text";
        else if (JsonRecordSerializer.TryFromJson<T>(text, out var record, out error))
        {
            cached = record;
            return;
        }
        KeepAsideAndWarn(key, stored, error, "the default");
    }

    private static int InRange(string what, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int kept = Math.Clamp(value, min, max);
        Warn($"stored {what} {value} is out of range ({min} to {max}); using {kept}");
        return kept;
    }

    // Cuts without splitting a surrogate pair.
    private static string CutToLength(string text, int length) =>
        char.IsHighSurrogate(text[length - 1]) ? text[..(length - 1)] : text[..length];

    private static void Warn(string line) => World.Current.Services.Log.Warning(line);

    private static void KeepAsideAndWarn(string key, StoredValue stored, string problem, string instead)
    {
        string? kept = KeepUnreadable(key, stored.Raw);
        Warn(kept != null
            ? $"stored value \"{key}\" could not be used ({problem}); kept it in {kept} and started from {instead}"
            : $"stored value \"{key}\" could not be used ({problem}); started from {instead}");
    }

    /// <summary>
    /// Writes a stored value that could not be used, byte for byte, to unreadable-&lt;key&gt;-&lt;UTC stamp&gt;.json
    /// in the progress folder, stamped with the real time; the path, or null without a folder.
    /// </summary>
    private static string? KeepUnreadable(string key, byte[] raw)
    {
        string? folder = World.Current.DataFolder;
        if (folder == null) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var utc = World.Current.WallClock.GetUtcNow().UtcDateTime;
            string stamp = utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"unreadable-{key}-{stamp}.json");
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, $"unreadable-{key}-{stamp}-{n}.json");
            File.WriteAllBytes(path, raw);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"could not keep the unusable value \"{key}\" in {folder}: {e.Message}");
            return null;
        }
    }

    private static void Save<T>(string key, T record, ref T cached) where T : class
    {
        Store.SetString(key, JsonRecordSerializer.ToJson(record));
        cached = record;
    }
}
