/*
 * Declares the root command and its simulate subcommand with System.CommandLine and routes a
 * parsed line to one of two delegates, whose return value becomes the exit code. Run builds the
 * command tree, parses the arguments, and either prints errors with usage or invokes the chosen
 * command. Custom parsers and validators record bad values as errors on the parse result, and Run
 * checks that list before invoking, so the actions read values that passed their checks. The text
 * readers for seed ranges and window sizes keep no state.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Flume.Game.Core;

namespace Flume.Desktop.Cli;

/// <summary>
/// The <c>flume</c> command line: playing in a window (the root command) and <c>flume simulate</c>.
/// Parsing errors print the errors and the usage on standard error and give exit code 2. The actions
/// are passed in so that nothing here touches the window library.
/// </summary>
internal static class FlumeCommandLine
{
    /// <summary>Smallest and largest window side accepted by <c>--window</c>, in pixels.</summary>
    public const int MinWindowSide = 160, MaxWindowSide = 16384;

    /// <summary>Window size when <c>--window</c> is not given.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Parses <paramref name="args"/> and runs the chosen action; returns the process exit code.</summary>
    public static int Run(
        string[] args,
        TextWriter output,
        TextWriter error,
        Func<PlayOptions, int> play,
        Func<SimulateArgs, int> simulate)
    {
        var root = Build(play, simulate);
        ParseResult result = root.Parse(args);
        // With the default handler off, an exception thrown by play or simulate reaches the caller
        // of Run instead of being turned into a printed error and an exit code by the library.
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        if (result.Errors.Count > 0)
        {
            foreach (ParseError e in result.Errors)
                error.WriteLine("flume: " + e.Message);
            error.WriteLine();
            // The help of the command that was being parsed, on standard error.
            var helpArgs = new List<string>();
            // For "simulate --races 0" the list becomes "simulate --help", which shows that
            // command's options; an error on the root leaves just "--help". The comparison works
            // by reference because the result was parsed from this same tree.
            if (result.CommandResult.Command != root) helpArgs.Add(result.CommandResult.Command.Name);
            helpArgs.Add("--help");
            // Both writers point at the error stream, so standard output stays free of usage text.
            // The help's own exit code is dropped in favour of Usage.
            root.Parse(helpArgs).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return ExitCodes.Usage;
        }
        return result.Invoke(invocation);
    }

    /// <summary>
    /// Values are looked up by Option instance, so the locals captured by the actions must be the
    /// very objects added to the commands. Both commands have a --seed, --data-dir, --cohort, --dev
    /// and --marketing, each with its own instance, default and description.
    /// </summary>
    private static RootCommand Build(Func<PlayOptions, int> play, Func<SimulateArgs, int> simulate)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the progress store and logs (default $XDG_DATA_HOME/flume or ~/.local/share/flume)", HelpName = "DIR" };
        dataDir.Validators.Add(NotEmptyFolder);
        var cohort = new Option<string>("--cohort") { Description = "A/B cohort name the publisher service reports", HelpName = "NAME", DefaultValueFactory = _ => "" };
        var dev = new Option<bool>("--dev") { Description = "Developer mode: no publisher-service calls, revive without a video" };
        var marketing = new Option<bool>("--marketing") { Description = "Marketing build: a setup panel for the field, skins and background; no banners or interstitials" };
        // Stays null when the option is absent. A malformed seed also yields null, but together
        // with an error, so Run stops before that null could pass for "not given".
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random source",
            HelpName = "N",
            CustomParser = r => ParseSeed(r) is int n ? n : Fail<int?>(r, SeedNeeds),
        };
        var window = new Option<(int W, int H)?>("--window")
        {
            Description = "Window size in pixels (default 1280x720)",
            HelpName = "WxH",
            CustomParser = ParseWindowSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The autoplay player drives the game" };
        // Accepts "2.5" and "1e3" (1000) whatever the machine's culture. The s > 0 test turns away
        // zero, negatives and NaN; IsFinite turns away infinity, which double.TryParse can return
        // as a success.
        var exitAfter = new Option<double?>("--exit-after")
        {
            Description = "Quit after this many seconds of real time",
            HelpName = "SECONDS",
            CustomParser = r => double.TryParse(Token(r), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
                ? s
                : Fail<double?>(r, "--exit-after needs a positive number of seconds"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file just before exit", HelpName = "PATH" };
        screenshot.Validators.Add(r =>
        {
            // A null value, meaning no option, passes. "shot.PNG" passes as well, while an empty
            // path fails because it lacks the ending.
            if (r.GetValueOrDefault<string?>() is string p && !p.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError("--screenshot needs a path ending in .png.");
        });
        var frameStats = new Option<string?>("--frame-stats") { Description = "Write frame-time statistics as JSON to this file at exit", HelpName = "PATH" };
        frameStats.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is "") r.AddError("--frame-stats needs a file path, not an empty text.");
        });
        var demo = new Option<bool>("--demo") { Description = "Developer: show the renderer demo scene instead of the game" };
        var noSound = new Option<bool>("--no-sound") { Description = "Play without sound: the audio device is never opened" };

        var root = new RootCommand("Flume: slide down the water-park tubes against up to 20 rivals.\n" + ExitCodes.HelpText)
        {
            dataDir, cohort, dev, marketing, seed, window, fullscreen, autoplay, exitAfter, screenshot, frameStats, demo, noSound,
        };
        root.SetAction(r =>
        {
            // The default size is filled in here rather than in the option, so a missing --window
            // reads as null until this point.
            var (w, h) = r.GetValue(window) ?? (DefaultWidth, DefaultHeight);
            // The arguments are positional and several neighbours are booleans, so swapping two of
            // them, such as demo and noSound, would still compile. Keep the order of the
            // PlayOptions parameters.
            return play(new PlayOptions(
                r.GetValue(dataDir), r.GetValue(cohort) ?? "", r.GetValue(dev), r.GetValue(marketing), r.GetValue(seed),
                w, h, r.GetValue(fullscreen), r.GetValue(autoplay), r.GetValue(exitAfter),
                r.GetValue(screenshot), r.GetValue(frameStats), r.GetValue(demo), r.GetValue(noSound)));
        });

        // NumberStyles.None admits digits alone: "+5", "-1" and " 5" are refused, as is a number
        // too large for an int. The n >= 1 test then refuses "0".
        var races = new Option<int>("--races")
        {
            Description = "Number of races to play",
            HelpName = "N",
            Required = true,
            CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                ? n
                : Fail<int>(r, "--races needs a whole number of races, at least 1"),
        };
        var simSeed = new Option<int>("--seed")
        {
            Description = "Seed of the first race",
            HelpName = "S",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseSeed(r) is int n ? n : Fail<int>(r, SeedNeeds),
        };
        var simDataDir = new Option<string?>("--data-dir") { Description = "Progress store folder (default: none; the progress is kept in memory only)", HelpName = "DIR" };
        simDataDir.Validators.Add(NotEmptyFolder);
        var simCohort = new Option<string>("--cohort") { Description = "A/B cohort to play as", HelpName = "NAME", DefaultValueFactory = _ => "" };
        // No lower bound is tested because NumberStyles.None already refuses a minus sign; "0" is
        // accepted.
        var fromRace = new Option<int?>("--from-race")
        {
            Description = "Race number to start from",
            HelpName = "K",
            CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k <= RaceSettings.MaxRaceNum
                ? k
                : Fail<int?>(r, $"--from-race needs a race number from 0 to {RaceSettings.MaxRaceNum}"),
        };
        var seeds = new Option<(int first, int last)?>("--seeds")
        {
            Description = "Play the races once for every seed from A to B, each in a world of its own, several at once",
            HelpName = "A-B",
            CustomParser = r => ParseSeedRange(Token(r)) is (int, int) range ? range : Fail<(int, int)?>(r, SeedsNeed),
        };
        var jobs = new Option<int?>("--jobs")
        {
            Description = "Seeds played at once with --seeds (default: the machine's cores)",
            HelpName = "N",
            CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                ? n
                : Fail<int?>(r, "--jobs needs a whole number of threads, at least 1"),
        };
        var simDev = new Option<bool>("--dev") { Description = "Developer mode" };
        var simMarketing = new Option<bool>("--marketing") { Description = "Marketing build: races with the stored marketing settings" };
        var fuzz = new Option<bool>("--fuzz") { Description = "Vary the autoplay player's inputs from the seed" };
        var simulateCommand = new Command("simulate", "Play races headless with the autoplay player and print one JSON line per race and a summary.\n" + ExitCodes.HelpText)
        {
            races, simSeed, seeds, jobs, simDataDir, simCohort, fromRace, simDev, simMarketing, fuzz,
        };
        // These rules span several options, so they sit on the command. Without the first one a
        // typed --seed would be silently ignored, since the action prefers the start of the range.
        simulateCommand.Validators.Add(r =>
        {
            bool batch = r.GetResult(seeds) != null;
            if (batch && r.GetResult(simSeed) != null) r.AddError("--seed and --seeds cannot go together.");
            if (batch && r.GetResult(simDataDir) != null) r.AddError("--seeds plays every seed on a progress kept in memory: --data-dir cannot go with it.");
            if (!batch && r.GetResult(jobs) != null) r.AddError("--jobs goes with --seeds.");
        });
        simulateCommand.SetAction(r =>
        {
            // With "--seeds 3-8" the first seed is 3 and the last is 8. Without --seeds the range
            // is null, so the first seed comes from --seed (1 by default) and the last stays null.
            // "--seeds 5" gives 5 for both and still counts as a range.
            var range = r.GetValue(seeds);
            return simulate(new SimulateArgs(
                r.GetValue(races), range?.first ?? r.GetValue(simSeed), r.GetValue(simDataDir), r.GetValue(simCohort) ?? "",
                r.GetValue(fromRace), r.GetValue(simDev), r.GetValue(simMarketing), r.GetValue(fuzz), range?.last, r.GetValue(jobs)));
        });
        root.Add(simulateCommand);
        return root;
    }

    /// <summary>
    /// These texts have no closing full stop because Fail appends ", not '...'." with the rejected
    /// value.
    /// </summary>
    private const string SeedNeeds = "--seed needs an integer";
    private const string SeedsNeed = "--seeds needs a range of seeds A-B with 0 <= A <= B (for example 1-16)";

    /// <summary>Reads "A-B" (or one seed "A") with 0 &lt;= A &lt;= B; null for anything else.</summary>
    public static (int first, int last)? ParseSeedRange(string text)
    {
        // Splits at the first dash: "1-16" gives 1 and 16. "-5" fails on the empty text before the
        // dash, and "1-2-3" fails because "2-3" is not a number.
        int dash = text.IndexOf('-');
        var style = NumberStyles.None;
        var culture = CultureInfo.InvariantCulture;
        // A lone seed becomes a range of one, so "7" gives (7, 7). Empty text also lands here and
        // gives null.
        if (dash < 0) return int.TryParse(text, style, culture, out int only) ? (only, only) : null;
        if (!int.TryParse(text.AsSpan(0, dash), style, culture, out int first)) return null;
        if (!int.TryParse(text.AsSpan(dash + 1), style, culture, out int last)) return null;
        // Equal ends are allowed; a reversed range such as "9-2" gives null rather than being
        // swapped.
        return first <= last ? (first, last) : null;
    }

    /// <summary>
    /// Gives empty text when there is no token, which the number parsers then reject like any other
    /// bad value.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>
    /// Unlike the ends of a --seeds range, a single seed may be negative: "-5" is read as -5. Text
    /// outside the int range gives null.
    /// </summary>
    private static int? ParseSeed(ArgumentResult r) =>
        int.TryParse(Token(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;

    // An empty folder name would quietly mean the current folder; it is far more likely a shell variable left unset.
    private static void NotEmptyFolder(OptionResult r)
    {
        if (r.Tokens.Count > 0 && r.Tokens[0].Value.Length == 0)
            r.AddError("--data-dir needs a folder, not an empty text.");
    }

    /// <summary>
    /// Lets a custom parser report an error and return in one expression. The returned default (0
    /// for int, null for a nullable) is a filler: the recorded error makes Run return before any
    /// action reads it.
    /// </summary>
    private static T Fail<T>(ArgumentResult r, string message)
    {
        r.AddError($"{message}, not '{Token(r)}'.");
        return default!;
    }

    private static (int, int)? ParseWindowSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseWindowSize(text, out int w, out int h)) return (w, h);
        result.AddError($"--window needs WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide} (for example 1280x720), not '{text}'.");
        return null;
    }

    /// <summary>Reads "1280x720"; false for anything else or sides out of range.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height)
    {
        // The sides may be partly filled when the result is false: "1280x0" leaves width at 1280.
        // Use them after a true result.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // x <= 0 covers both a missing separator (-1) and a missing width, as in "x720"; the
        // second test covers a missing height, as in "1280x".
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        // A second separator fails here, since "1280x720x2" leaves "720x2" to parse.
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        // Both limits are inclusive: 160x160 passes and 159x720 does not.
        return width is >= MinWindowSide and <= MaxWindowSide && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
