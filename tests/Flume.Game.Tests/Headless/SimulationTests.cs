/*
 * Plays headless runs and checks their printed lines: that a seed repeats exactly, that a small
 * change of tuning shows in the state hash, and that a race over its time limit is reported as
 * stuck. Runs go through SimulatedRaces, which returns the exit code and the parsed lines, with
 * the summary last. Wall-clock time differs from run to run, so WithoutWall drops it before lines
 * are compared.
 */
using System.Text.Json;
using Flume.Game.Data;
using Flume.Headless;

namespace Flume.Game.Tests.Headless;

public class SimulationTests
{
    // Every field of a race line but the wall-clock one.
    private static string WithoutWall(JsonElement line) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name != "wallSeconds").Select(p => p.Name + "=" + p.Value.GetRawText()));

    [Fact]
    public void The_same_seed_prints_the_same_race_lines()
    {
        // With a limit of 40 s a race may end as stuck, so the two exit codes are compared with
        // each other and not with a fixed one.
        var options = new SimulateOptions { Races = 2, Seed = 11, FromRace = 3, StuckAfterSeconds = 40 };
        var (codeA, a) = SimulatedRaces.Run(options);
        var (codeB, b) = SimulatedRaces.Run(options);
        Assert.Equal(codeA, codeB);
        Assert.Equal(a.Count, b.Count);
        var races = a.Where(l => !l.TryGetProperty("summary", out _)).ToList();
        Assert.NotEmpty(races);
        Assert.Equal(races.Select(WithoutWall), b.Where(l => !l.TryGetProperty("summary", out _)).Select(WithoutWall));
        // FromRace sets the number of the first race played, so the first line has to carry 3.
        Assert.Equal(3, races[0].GetProperty("raceNum").GetInt32());
        Assert.True(races[0].GetProperty("frames").GetInt64() > 0);
        foreach (var race in races)
        {
            // A finished race without a revive had no game over; a game over always names its cause.
            string cause = race.GetProperty("knockedOutBy").GetString()!;
            Assert.Contains(cause, new[] { "none", "self", "rival", "obstacle" });
            if (race.GetProperty("result").GetString() == "gameover") Assert.NotEqual("none", cause);
            else if (!race.GetProperty("revived").GetBoolean()) Assert.Equal("none", cause);
            var launches = race.GetProperty("launches");
            Assert.Equal(new[] { "swing", "bump", "selfJump", "trampoline" }, launches.EnumerateObject().Select(p => p.Name));
            Assert.All(launches.EnumerateObject(), p => Assert.True(p.Value.GetInt32() >= 0));
            // A shortcut needs a launch before it, so there can be no more of them than launches
            // of the four kinds together.
            Assert.InRange(race.GetProperty("shortcuts").GetInt32(), 0, launches.EnumerateObject().Sum(p => p.Value.GetInt32()));
        }
        // A field of rivals on a race-4 track leaves the tube now and then.
        Assert.True(races.Sum(r => r.GetProperty("launches").EnumerateObject().Sum(p => p.Value.GetInt32())) > 0);
        // The hash is printed as 16 lower-case hex digits, which is 64 bits with leading zeros
        // kept.
        Assert.Matches("^[0-9a-f]{16}$", races[0].GetProperty("stateHash").GetString());
    }

    [Fact]
    public void A_changed_tuning_value_changes_the_state_hash_of_the_same_seed()
    {
        string folder = Directory.CreateTempSubdirectory("flume-tuned-").FullName;
        try
        {
            // The whole data folder is copied, so the tuned run differs from the plain one in a
            // single value.
            foreach (var path in Directory.GetFiles(LevelData.Open().Folder, "*.json"))
                File.Copy(path, Path.Combine(folder, Path.GetFileName(path)));
            string racer = Path.Combine(folder, "racer.json");
            string text = File.ReadAllText(racer);
            // Replace changes nothing when it finds no match. This check makes a reworded
            // racer.json fail here, and not later as two equal hashes.
            Assert.Contains("\"FollowSpeed\": 10,", text);
            File.WriteAllText(racer, text.Replace("\"FollowSpeed\": 10,", "\"FollowSpeed\": 10.001,"));

            var options = new SimulateOptions { Races = 1, Seed = 6 };
            var (_, plain) = SimulatedRaces.Run(options);
            var (_, tuned) = SimulatedRaces.Run(new SimulateOptions { Races = 1, Seed = 6, LevelDataDir = folder });
            // Played after the tuned run, so it also shows that the tuned data does not linger in
            // the process and alter a later plain run.
            var (_, again) = SimulatedRaces.Run(options);

            string Hash(List<JsonElement> lines) => lines[0].GetProperty("stateHash").GetString()!;
            Assert.Equal(Hash(plain), Hash(again));
            Assert.NotEqual(Hash(plain), Hash(tuned));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_race_past_its_time_limit_is_reported_stuck_with_exit_code_5_and_a_summary()
    {
        // No race can end within 5 s: the countdown alone takes 1.8 s after the menu.
        var (code, lines) = SimulatedRaces.Run(new SimulateOptions { Races = 3, Seed = 2, StuckAfterSeconds = 5 });
        Assert.Equal(Simulation.ExitStuck, code);
        // Three races were asked for, but the run ends with the first stuck one: one race line and
        // the summary, which therefore counts 1 race.
        Assert.Equal(2, lines.Count);
        var stuck = lines[0];
        var last = lines[1];
        Assert.Equal("stuck", stuck.GetProperty("result").GetString());
        // The limit is only noticed once it has been reached, so the reported time is 5 s or more.
        Assert.True(stuck.GetProperty("simSeconds").GetDouble() >= 5, stuck.ToString());
        Assert.True(last.GetProperty("summary").GetBoolean());
        Assert.Equal(1, last.GetProperty("races").GetInt32());
        // These two lists fix the field names that a reader of the output can count on, first for
        // the summary and then for a race line. The name is passed as the message so that a
        // failure tells which one is missing.
        foreach (var field in new[] { "races", "finished", "gameOvers", "simSeconds", "wallSeconds", "speed" })
            Assert.True(last.TryGetProperty(field, out _), field);
        foreach (var field in new[] { "race", "raceNum", "length", "bots", "result", "place", "kills", "revived", "simSeconds", "frames", "wallSeconds" })
            Assert.True(stuck.TryGetProperty(field, out _), field);
    }
}
