using System.Text.Json;

namespace Flume.Desktop.Tests;

/// <summary>
/// Starts the real executable: a few seconds in a window (Xvfb when there is no display) must leave a real
/// frame on disk, and the command line must fail the documented ways. One at a time: Xvfb displays are shared.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    // Enough frames to show that the loop goes on after its first ones.
    private const int FewestFrames = 10;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public WindowSmokeTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public static TheoryData<string, int, int> Runs => new()
    {
        // The game as a player starts it, at the default size.
        { "", 1280, 720 },
        // The renderer demo in a portrait window: meshes, sky, fog, water, labels and interface.
        { "--demo --window 540x760", 540, 760 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_few_seconds_in_a_window_leave_a_real_frame(string extra, int width, int height)
    {
        using var dir = new TempDir();
        var run = WindowRun.Until(dir, 3,
            folder => ["--screenshot", Path.Combine(folder, "shots/frame.png"), "--frame-stats", Path.Combine(folder, "stats.json"),
                "--data-dir", Path.Combine(folder, "data"), .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
            r => Frames(r) is int frames && frames < FewestFrames ? $"only {frames} frames drawn" : null,
            _output.WriteLine);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
        var image = PngImage.Read(run.File("shots/frame.png"));
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(image.DistinctColours() >= 16, $"only {image.DistinctColours()} colours: not a drawn frame");
        using var json = JsonDocument.Parse(File.ReadAllText(run.File("stats.json")));
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() >= FewestFrames);
        Assert.True(json.RootElement.GetProperty("medianMs").GetDouble() > 0);
        Assert.True(File.Exists(run.File("data/progress.db")), "the progress store was not created in --data-dir");
    }

    // The frames the run's statistics count; null when it wrote none, which the test itself then reports.
    private static int? Frames(WindowRun run)
    {
        string stats = run.File("stats.json");
        if (!File.Exists(stats)) return null;
        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        return json.RootElement.GetProperty("frames").GetInt32();
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window 12x")]
    [InlineData("--exit-after -1")]
    public void A_bad_option_prints_usage_and_exits_with_2(string args)
    {
        var (code, stdout, stderr) = FlumeProcess.Run(args.Split(' '), needsDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("Usage:", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_with_3()
    {
        using var dir = new TempDir();
        var (code, _, stderr) = FlumeProcess.Run(["--exit-after", "1", "--data-dir", dir.Path], needsDisplay: false, removeDisplay: true);
        Assert.Equal(3, code);
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("flume: ", lines[0]);
        Assert.Contains("display", lines[0]);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
