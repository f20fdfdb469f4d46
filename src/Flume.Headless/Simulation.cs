using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Game.Core;
using Flume.Game.Race;
using Flume.Game.Scenes;

namespace Flume.Headless;

/// <summary>
/// <c>flume simulate</c>: the whole game, headless, driven by the autoplay player through the real game flow
/// at a fixed frame time of 1/60 s, as fast as the machine allows. Prints one JSON line per race and a summary
/// line. A race runs from the menu opening to the next menu opening (loading, menu, countdown, race, game over
/// or finish screen). The same seed prints the same race lines, wallSeconds aside; each line's stateHash (see
/// <see cref="RaceStateHash"/>) catches a drift that changes no placing. The summary also tells the mean bytes
/// allocated per race frame after the start, the peak working set and the GC heap after the last race.
/// With <c>Fuzz</c> an <see cref="InputFuzzer"/> roughs up the input; an exception or a position that is not a
/// finite number ends the run with <see cref="ExitFuzzFault"/> and the fault in the summary.
/// </summary>
public static class Simulation
{
    /// <summary>Length of one frame in seconds.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Simulated seconds after which a race counts as stuck.</summary>
    public const double StuckSeconds = 600.0;

    /// <summary>Exit code: every race ended.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code: a race was stuck.</summary>
    public const int ExitStuck = 5;

    /// <summary>Exit code: the fuzzed game threw or put an object at a position that is not a finite number.</summary>
    public const int ExitFuzzFault = 6;

    /// <summary>
    /// Plays the races and writes the lines to <paramref name="output"/>; the game's warnings (a damaged store
    /// moved aside, a record kept aside) go to <paramref name="warnings"/> (dropped when null). Returns
    /// <see cref="ExitOk"/>, <see cref="ExitStuck"/> or (fuzzing) <see cref="ExitFuzzFault"/>.
    /// Throws <see cref="Flume.Game.Data.LevelDataException"/> for bad level data, <see cref="DataFolderException"/> for a data
    /// folder that cannot be used and <see cref="DataFolderInUseException"/> when another game holds it.
    /// </summary>
    public static int Run(SimulateOptions options, TextWriter output, TextWriter? warnings = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (options.Races < 1) throw new ArgumentOutOfRangeException(nameof(options), "simulate plays at least one race");
        if (options.LastSeed != null) return SeedBatch.Run(options, output, warnings);

        var total = Stopwatch.StartNew();
        var run = Play(options, output, warnings, seedInLines: false);
        run.WallSeconds = total.Elapsed.TotalSeconds;
        output.WriteLine(SummaryLine(run, seeds: null, jobs: null));
        output.Flush();
        return run.ExitCode;
    }

    /// <summary>
    /// Plays one seed's run in a world of its own (on the calling thread) and writes its race lines, with the seed
    /// in each when <paramref name="seedInLines"/>; returns its totals (wall time not set).
    /// </summary>
    internal static SimulationTotals Play(SimulateOptions options, TextWriter output, TextWriter? warnings, bool seedInLines)
    {
        var world = new World(options.Seed) { IsDrawn = false };
        var gameLog = new WarningLog(warnings ?? TextWriter.Null);
        var services = HeadlessServices.Create(world, options.Cohort, gameLog);
        string? dataFolder = options.DataDir != null ? DataFolder.Prepare(options.DataDir) : null;
        using var folderLock = dataFolder != null ? DataFolderLock.Acquire(dataFolder) : null;
        using var sqlite = dataFolder != null ? new SqliteKeyValueStore(dataFolder, gameLog) : null;
        IKeyValueStore store = sqlite ?? (IKeyValueStore)new MemoryKeyValueStore();

        var ctx = GameBootstrap.Build(world, new GameStartOptions
        {
            Seed = options.Seed,
            Store = store,
            Services = services.Services,
            DataFolder = dataFolder,
            LevelDataFolder = options.LevelDataDir,
            DevMode = options.Dev,
            Marketing = options.Marketing,
            Autoplay = true,
            FromRace = options.FromRace,
        });
        var gm = ctx.GameManager;
        var fuzzer = options.Fuzz ? new InputFuzzer(world, options.Seed) : null;
        var stateHash = new RaceStateHash();
        var totals = new SimulationTotals();
        // Rough frames may take no game time at all (a time scale of 0, a frame time of 0): bound them by count too.
        long maxFrames = (long)(options.StuckAfterSeconds / FrameTime) * 4;

        for (int race = 1; race <= options.Races; race++)
        {
            var wall = Stopwatch.StartNew();
            double simStart = world.Time.TimeAsDouble;
            long frameStart = world.Time.FrameCount;
            int finishedBefore = gm.FinishedRaces, gameOversBefore = gm.GameOvers;
            int unlockedBefore = UnlockedSkins(gm);
            int raceNum = -1;
            bool started = false, ended = false, stuck = false;
            RaceFacts facts = default;
            stateHash.Reset();

            while (!ended)
            {
                float frameTime = fuzzer?.NextFrame(gm) ?? FrameTime;
                bool inRace = RaceRunning(gm);
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                if (fuzzer == null) world.Frame(frameTime);
                else totals.Fault = FuzzedFrame(world, frameTime, fuzzer);
                if (inRace)
                {
                    totals.RaceBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                    totals.RaceFrames++;
                }
                if (totals.Fault != null) break;
                stateHash.AfterFrame(world, gm);
                if (!started && gm.GameInitialized)
                {
                    started = true;
                    raceNum = DataManager.GetRaceSettings().RaceNum;
                }
                if (started)
                {
                    if (gm.GameInitialized) facts = RaceFacts.Read(gm);
                    else ended = true;
                }
                if (!ended && (world.Time.TimeAsDouble - simStart > options.StuckAfterSeconds || world.Time.FrameCount - frameStart > maxFrames))
                {
                    stuck = true;
                    ended = true;
                    if (started) facts = RaceFacts.Read(gm);
                }
            }

            double sim = world.Time.TimeAsDouble - simStart;
            totals.SimSeconds += sim;
            if (totals.Fault != null)
            {
                totals.ExitCode = ExitFuzzFault;
                break;
            }
            string result = stuck ? "stuck" : gm.FinishedRaces > finishedBefore ? "finished" : "gameover";
            totals.Races++;
            if (result == "finished") totals.Finished++;
            else if (result == "gameover") totals.GameOvers++;
            if (raceNum < 0) raceNum = DataManager.GetRaceSettings().RaceNum;

            facts.Unlocked = gm.shopManager.Exists() ? UnlockedSkins(gm) - unlockedBefore : null;
            int? seed = seedInLines ? options.Seed : null;
            output.WriteLine(RaceLine(race, seed, raceNum, facts, result, sim, world.Time.FrameCount - frameStart, stateHash.Text, wall.Elapsed.TotalSeconds));
            output.Flush();
            if (stuck)
            {
                totals.ExitCode = ExitStuck;
                break;
            }
        }

        if (fuzzer != null) totals.AddFuzzCounts(fuzzer);
        return totals;
    }

    private static string RaceLine(int race, int? seed, int raceNum, RaceFacts facts, string result, double sim, long frames, string stateHash, double wall)
    {
        return Json(w =>
        {
            w.WriteNumber("race", race);
            if (seed is int s) w.WriteNumber("seed", s);
            w.WriteNumber("raceNum", raceNum);
            NumberOrNull(w, "length", facts.Length is double length ? Math.Round(length, 3) : null);
            NumberOrNull(w, "bots", facts.Bots);
            w.WriteString("result", result);
            NumberOrNull(w, "place", facts.Place);
            NumberOrNull(w, "kills", facts.Kills);
            NumberOrNull(w, "coins", facts.Coins);
            NumberOrNull(w, "trackCoins", facts.TrackCoins);
            NumberOrNull(w, "balance", facts.Balance);
            w.WriteBoolean("revived", facts.Revived);
            NumberOrNull(w, "skin", facts.Skin);
            NumberOrNull(w, "unlocked", facts.Unlocked);
            NumberOrNull(w, "fevers", facts.Fevers);
            NumberOrNull(w, "tube360", facts.Tube360);
            WriteTally(w, facts);
            w.WriteNumber("simSeconds", Math.Round(sim, 3));
            w.WriteNumber("frames", frames);
            w.WriteString("stateHash", stateHash);
            w.WriteNumber("wallSeconds", Math.Round(wall, 3));
        });
    }

    // What threw the player out, every racer's launches by cause and the shortcuts taken.
    private static void WriteTally(Utf8JsonWriter w, RaceFacts facts)
    {
        w.WriteString("knockedOutBy", facts.KnockedOutBy switch
        {
            KnockOutCause.Self => "self",
            KnockOutCause.Rival => "rival",
            KnockOutCause.Obstacle => "obstacle",
            _ => "none",
        });
        w.WriteStartObject("launches");
        w.WriteNumber("swing", facts.SwingLaunches);
        w.WriteNumber("bump", facts.BumpLaunches);
        w.WriteNumber("selfJump", facts.SelfJumpLaunches);
        w.WriteNumber("trampoline", facts.TrampolineLaunches);
        w.WriteEndObject();
        w.WriteNumber("shortcuts", facts.Shortcuts);
    }

    private static void NumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is double v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    /// <summary>
    /// The summary line over <paramref name="run"/>; a batch of seeds also tells how many seeds it played and on
    /// how many threads. Reads the process's peak working set and its live GC heap.
    /// </summary>
    internal static string SummaryLine(SimulationTotals run, int? seeds, int? jobs)
    {
        double peak = PeakWorkingSetMB(), heap = GcHeapMB();
        return Json(w =>
        {
            w.WriteBoolean("summary", true);
            if (seeds is int n) w.WriteNumber("seeds", n);
            if (jobs is int j) w.WriteNumber("jobs", j);
            w.WriteNumber("races", run.Races);
            w.WriteNumber("finished", run.Finished);
            w.WriteNumber("gameOvers", run.GameOvers);
            w.WriteNumber("simSeconds", Math.Round(run.SimSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(run.WallSeconds, 3));
            w.WriteNumber("speed", run.WallSeconds > 0 ? Math.Round(run.SimSeconds / run.WallSeconds, 1) : 0);
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(run.RaceFrames > 0 ? (double)run.RaceBytes / run.RaceFrames : 0, 1));
            w.WriteNumber("peakWorkingSetMB", Math.Round(peak, 1));
            w.WriteNumber("gcHeapMBAfterLastRace", Math.Round(heap, 2));
            if (!run.Fuzzed) return;
            w.WriteNumber("fuzzFrames", run.FuzzFrames);
            w.WriteNumber("fuzzPointerEvents", run.FuzzPointerEvents);
            w.WriteNumber("fuzzPresses", run.FuzzPresses);
            w.WriteNumber("fuzzTimeScaleChanges", run.FuzzTimeScaleChanges);
            if (run.Fault != null) w.WriteString("fuzzFault", run.Fault);
            else w.WriteNull("fuzzFault");
        });
    }

    // Skins unlocked by achievements since the scene was built.
    private static int UnlockedSkins(GameManager gm) => gm.shopManager.Exists() ? gm.shopManager.UnlockedCount : 0;

    // The race proper: after GO!, while the player's follower runs and the race is not over.
    private static bool RaceRunning(GameManager gm) =>
        gm.GameInitialized && GameManager.GameStarted && gm.playerController.Exists()
        && gm.playerController.characterController.pathFollower.m_IsFollowing;

    // One fuzzed frame; the fault it caused, if any.
    private static string? FuzzedFrame(World world, float frameTime, InputFuzzer fuzzer)
    {
        try
        {
            world.Frame(frameTime);
        }
        catch (Exception e)
        {
            return $"frame {world.Time.FrameCount}: {e.GetType().Name}: {e.Message} at {FirstFrame(e)}";
        }
        string? bad = fuzzer.FindBadTransform();
        return bad == null ? null : $"frame {world.Time.FrameCount}: {bad}";
    }

    private static string FirstFrame(Exception e)
    {
        string trace = e.StackTrace ?? "";
        int end = trace.IndexOf('\n');
        return (end >= 0 ? trace[..end] : trace).Trim();
    }

    private static double PeakWorkingSetMB()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    // Live objects only: what the game still holds once the garbage is gone.
    private static double GcHeapMB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// What a race line reports of the race, read while it runs (the last reading before the menu counts).
    /// A fact whose subsystem is not part of the scene is null.
    /// </summary>
    private struct RaceFacts
    {
        public double? Length;
        public int? Bots;
        public int? Place;
        public int? Kills;
        public int? Coins;
        public int? TrackCoins;
        public int? Balance;
        public bool Revived;
        public int? Skin;
        public int? Unlocked;
        public int? Fevers;
        public int? Tube360;
        public KnockOutCause KnockedOutBy;
        public int SwingLaunches, BumpLaunches, SelfJumpLaunches, TrampolineLaunches, Shortcuts;

        // A scene without a race manager reports an empty tally.
        private static readonly RaceTally NoTally = new();

        private static RaceTally Tally(GameManager gm) => gm.raceManager.Exists() ? gm.raceManager.Tally : NoTally;

        public static RaceFacts Read(GameManager gm) => new()
        {
            Length = gm.sceneManager.Exists() ? gm.sceneManager.SpawnedSceneLength : null,
            Bots = gm.botManager.Exists() ? gm.botManager.botControllers.Count : null,
            Place = gm.playerController.Exists() && gm.playerController.currentRacePos >= 0 ? gm.playerController.currentRacePos + 1 : null,
            Kills = gm.playerController.Exists() ? gm.playerController.characterController.KilledAmount : null,
            Coins = gm.scoreManager.Exists() ? gm.scoreManager.CreditedCoins : null,
            TrackCoins = gm.scoreManager.Exists() ? gm.scoreManager.CurrentSessionCollectedCoins : null,
            Balance = DataManager.GetGems(),
            Revived = gm.isRevived,
            Skin = gm.playerController.Exists() && gm.playerController.characterController.charVisualController is { } visual ? visual.skinIndex : null,
            Fevers = gm.playerController.Exists() ? gm.playerController.characterController.FeverRunsStarted : null,
            Tube360 = gm.playerController.Exists() ? gm.playerController.characterController.pathFollower.Passed360Tubes : null,
            KnockedOutBy = Tally(gm).PlayerKnockedOutBy,
            SwingLaunches = Tally(gm).Launches(LaunchCause.Swing),
            BumpLaunches = Tally(gm).Launches(LaunchCause.Bump),
            SelfJumpLaunches = Tally(gm).Launches(LaunchCause.SelfJump),
            TrampolineLaunches = Tally(gm).Launches(LaunchCause.Trampoline),
            Shortcuts = Tally(gm).Shortcuts,
        };
    }

}
