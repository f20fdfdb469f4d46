/*
 * Checks how command-line text becomes options, an exit code and messages, without starting a game
 * or a simulation. Most tests go through Parse, which hands FlumeCommandLine.Run two handlers that
 * only record the options they receive. The tests then compare those options with the expected
 * ones, or check that neither handler was reached. The last test calls Program.Dispatch instead
 * and looks at which assemblies the process has loaded.
 */
using Flume.Desktop.Cli;

namespace Flume.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A null play or sim means that handler was not called, which is how the tests tell a window
    /// start, a simulation and a refusal apart. Both handlers return 0, so another code comes from
    /// the parser. Standard output is thrown away.
    /// </summary>
    private static (int code, PlayOptions? play, SimulateArgs? sim, string err) Parse(params string[] args)
    {
        PlayOptions? play = null;
        SimulateArgs? sim = null;
        var err = new StringWriter();
        int code = FlumeCommandLine.Run(args, new StringWriter(), err, o => { play = o; return 0; }, s => { sim = s; return 0; });
        return (code, play, sim, err.ToString());
    }

    /// <summary>
    /// The values differ from those of a start without options, so an option that is dropped or
    /// stored in the wrong place breaks the equality.
    /// </summary>
    [Fact]
    public void Every_play_option_reaches_the_window_session()
    {
        var (code, o, _, err) = Parse("--data-dir", "/tmp/x", "--cohort", "fever", "--dev", "--marketing", "--seed", "42", "--window", "800x600",
            "--fullscreen", "--autoplay", "--exit-after", "2.5", "--screenshot", "a/b.png", "--frame-stats", "s.json", "--no-sound");
        Assert.True(code == 0, err);
        Assert.Equal(new PlayOptions("/tmp/x", "fever", true, true, 42, 800, 600, true, true, 2.5, "a/b.png", "s.json", false, NoSound: true), o);
    }

    [Fact]
    public void Without_options_it_plays_in_a_default_window()
    {
        var (code, o, _, _) = Parse();
        Assert.Equal(0, code);
        Assert.Equal(new PlayOptions(null, "", false, false, null, 1280, 720, false, false, null, null, null, false), o);
    }

    [Fact]
    public void Simulate_takes_its_own_options()
    {
        var (code, o, s, err) = Parse("simulate", "--races", "3", "--seed", "7", "--data-dir", "d", "--cohort", "tube360", "--from-race", "5", "--dev", "--marketing", "--fuzz");
        Assert.True(code == 0, err);
        Assert.Null(o);
        Assert.Equal(new SimulateArgs(3, 7, "d", "tube360", 5, true, true, true), s);
    }

    /// <summary>
    /// Both ends of a range belong to it: "1-16" gives 1 and 16, and a lone "4" gives 4 for both.
    /// Without --jobs the number stays null rather than becoming 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "simulate", "--races", "2", "--seeds", "1-16", "--jobs", "8" }, 1, 16, 8)]
    [InlineData(new[] { "simulate", "--races", "2", "--seeds", "4" }, 4, 4, null)]
    [InlineData(new[] { "simulate", "--races", "2", "--seeds", "0-3", "--fuzz" }, 0, 3, null)]
    public void Simulate_takes_a_range_of_seeds_and_a_number_of_jobs(string[] args, int first, int last, int? jobs)
    {
        var (code, _, s, err) = Parse(args);
        Assert.True(code == 0, err);
        Assert.Equal((2, first, last, jobs), (s!.Races, s.Seed, s.LastSeed, s.Jobs));
        Assert.Null(s.DataDir);
    }

    /// <summary>
    /// Some rows are bad only in combination: --seeds excludes --seed and --data-dir, --jobs needs
    /// --seeds, and --window does not belong to simulate. Others sit at an edge: race 1000000 is
    /// one past the highest allowed, "5-2" runs backwards, and simulate alone lacks its number of
    /// races.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "1280x")]
    [InlineData("--window", "0x720")]
    [InlineData("--window", "99999x720")]
    [InlineData("--window", "-5x720")]
    [InlineData("--seed", "many")]
    [InlineData("--exit-after", "0")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--seed")]
    [InlineData("stray")]
    [InlineData("simulate")]
    [InlineData("simulate", "--races", "0")]
    [InlineData("simulate", "--races", "lots")]
    [InlineData("simulate", "--races", "2", "--seed", "x")]
    [InlineData("simulate", "--races", "2", "--from-race", "-1")]
    [InlineData("simulate", "--races", "2", "--window", "800x600")]
    [InlineData("simulate", "--races", "2", "--from-race", "1000000")]
    [InlineData("simulate", "--races", "2", "--data-dir", "")]
    [InlineData("simulate", "--races", "2", "--seeds", "5-2")]
    [InlineData("simulate", "--races", "2", "--seeds", "-3")]
    [InlineData("simulate", "--races", "2", "--seeds", "1-x")]
    [InlineData("simulate", "--races", "2", "--seeds", "1-4", "--seed", "2")]
    [InlineData("simulate", "--races", "2", "--seeds", "1-4", "--data-dir", "d")]
    [InlineData("simulate", "--races", "2", "--seeds", "1-4", "--jobs", "0")]
    [InlineData("simulate", "--races", "2", "--jobs", "4")]
    [InlineData("--data-dir", "")]
    [InlineData("--frame-stats", "")]
    public void Bad_options_print_usage_and_give_2(params string[] args)
    {
        var (code, o, s, err) = Parse(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(o);
        Assert.Null(s);
        Assert.StartsWith("flume: ", err);
        Assert.Contains("Usage:", err);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("simulate", "--help")]
    public void Help_lists_every_exit_code(params string[] args)
    {
        var output = new StringWriter();
        // The handlers return 1 here, so a request for help that went on to play or simulate would
        // not pass for success.
        Assert.Equal(0, FlumeCommandLine.Run(args, output, new StringWriter(), _ => 1, _ => 1));
        // Joins the wrapped help into one line, so a phrase is found even where a line break
        // splits it.
        string help = output.ToString().ReplaceLineEndings(" ");
        foreach (string code in new[] { "0 done", "1 failed", "2 bad usage", "3 no display", "4 bad level data", "5 a simulated race stuck",
                     "6 the fuzzed run", "7 the data folder cannot be used", "8 the data folder is in use" })
            Assert.Contains(code, help);
    }

    /// <summary>
    /// The separator may be a capital X, and a portrait size keeps its order: "720X1280" gives
    /// width 720 and height 1280.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData("160x160", 160, 160)]
    public void Window_sizes_read_both_sides(string text, int w, int h)
    {
        Assert.True(FlumeCommandLine.TryParseWindowSize(text, out int width, out int height));
        Assert.Equal((w, h), (width, height));
    }

    /// <summary>
    /// The runtime loads an assembly when code that needs it is first prepared to run, so Dispatch
    /// must keep window code out of the methods these two paths enter. The check covers the whole
    /// test process, so a test that loaded Raylib-cs here earlier would fail it too.
    /// </summary>
    [Fact]
    public void Simulate_and_usage_errors_never_load_the_window_library()
    {
        var err = new StringWriter();
        Program.Dispatch(["simulate", "--races", "1", "--fuzz"], new StringWriter(), err);
        Program.Dispatch(["--no-such-option"], new StringWriter(), new StringWriter());
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }
}
