/*
 * Runs whole simulated races on a key-value store in a temporary folder that holds edge values,
 * then checks the race lines, the warnings and what is left on disk. A test fills the folder
 * through Store and races on it through Simulate, and Dispose deletes it at the end.
 */
using System.Globalization;
using System.Text.Json;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Game.Tests.Headless;
using Flume.Headless;
using Flume.Game.Core;

namespace Flume.Game.Tests.Race;

/// <summary>Whole races over a real store whose values sit at the edges: nothing wraps round, and every mend is said.</summary>
public sealed class SimulateLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each one its own
    /// folder and no stored value passes from one test to the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flume-limits-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private (List<JsonElement> races, string warnings) Simulate(int races, int seed = 1, int? fromRace = null)
    {
        var warnings = new StringWriter();
        var (_, lines) = SimulatedRaces.Run(new SimulateOptions { Races = races, Seed = seed, DataDir = _folder, FromRace = fromRace }, warnings);
        return (lines.Where(l => !l.TryGetProperty("summary", out _)).ToList(), warnings.ToString());
    }

    private void Store(Action<SqliteKeyValueStore> write)
    {
        // The using closes the store before the method returns, so this one and the simulation's
        // are not open at the same time.
        using var store = new SqliteKeyValueStore(_folder, new MemoryLog());
        write(store);
    }

    [Fact]
    public void A_full_balance_and_the_last_race_number_stay_where_they_are_after_a_won_race()
    {
        // Any positive credit added to int.MaxValue would wrap round to a negative number, so an
        // unchanged balance after a paid win shows that the sum stops at the top.
        Store(s => s.SetInt("Gems", int.MaxValue));

        // Seed 2 wins its race, which both pays coins and raises the race number.
        var (races, warnings) = Simulate(1, seed: 2, fromRace: RaceSettings.MaxRaceNum);

        var race = Assert.Single(races);
        Assert.True(race.GetProperty("result").GetString() == "finished", $"the seeded race must be won to test the limits: {race}");
        Assert.True(race.GetProperty("coins").GetInt32() > 0);
        Assert.Equal(RaceSettings.MaxRaceNum, race.GetProperty("raceNum").GetInt32());
        Assert.Equal(int.MaxValue, race.GetProperty("balance").GetInt32());
        Assert.Equal("", warnings);
        Store(s => Assert.Contains($"\"RaceNum\":{RaceSettings.MaxRaceNum},", s.GetString("RaceSettings")));
    }

    [Fact]
    public void A_record_kept_aside_is_said_on_the_warning_writer_and_stamped_with_the_real_time()
    {
        // A plain integer goes under the key that otherwise holds a JSON record, so the settings
        // cannot be read and must be set aside.
        Store(s => s.SetInt("RaceSettings", 12));
        DateTime before = DateTime.UtcNow.AddSeconds(-1);

        var (races, warnings) = Simulate(1);

        Assert.Single(races);
        string kept = Assert.Single(Directory.GetFiles(_folder, "unreadable-RaceSettings-*.json"));
        string line = Assert.Single(warnings.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(TextWriterLog.WarningPrefix, line);
        Assert.Contains(kept, line);
        string stamp = Path.GetFileNameWithoutExtension(kept)["unreadable-RaceSettings-".Length..];
        var stamped = DateTime.ParseExact(stamp, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // The stamp holds whole seconds, so a file kept at 5.9 s reads as 5 s; the slack at both
        // ends absorbs that.
        Assert.InRange(stamped, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
    }
}
