using Flume.Engine.Rendering;
using Flume.Game.Core;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Desktop.Tests;

/// <summary>
/// A race seen in the window: the autoplay player starts a race and a few seconds after "GO!" the frame must show
/// the race through the race camera: the tube in this race's colour filling the lower part of the view, and the
/// environment's sky above. Landscape and portrait, with no audio device.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaceWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public RaceWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    // No sound server, and an ALSA without its configuration: no audio device on any Linux machine.
    private static readonly Dictionary<string, string?> NoAudioDevice = new()
    {
        ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf",
        ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_running_race_shows_the_tube_in_its_colour_under_the_sky(int width, int height)
    {
        using var dir = new TempDir();
        var run = WindowRun.Until(dir, 9,
            folder => ["--autoplay", "--seed", "7", "--window", $"{width}x{height}", "--screenshot", Path.Combine(folder, "race.png"),
                "--data-dir", Path.Combine(folder, "data")],
            RaceNotUnderWay, _output.WriteLine, NoAudioDevice);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
        // Without an audio device the race runs silently, saying so in one warning and no other.
        Assert.Equal(["warning: no audio device: the game runs without sound"],
            run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("warning", StringComparison.Ordinal)));
        Assert.Equal("", run.Stderr);
        Assert.False(Analytics(run).Any(l => l.Contains(" game_finished", StringComparison.Ordinal)), "the race was over before the frame was taken");

        var data = LevelData.Open(Path.Combine(Path.GetDirectoryName(FlumeProcess.FlumeDll)!, "data"));
        // A first race always has the same tube colour; its environment is one of the themes.
        Color tube = CoreContent.ReadData(data).tubeColors[ColorManager.FirstRacesColor].color;
        var skies = EnvironmentContent.ReadData(data).environments.Select(e => (e.skyHorizon, e.skyTop)).ToList();

        var image = PngImage.Read(run.File("race.png"));
        Assert.Equal((width, height), (image.Width, image.Height));
        double tubeShare = Share(image, 0.7, 1.0, p => SameHue(p, tube));
        double skyShare = skies.Max(sky => Share(image, 0.0, 0.1, p => NearGradient(p, sky.skyHorizon, sky.skyTop)));
        _output.WriteLine($"tube {tubeShare:P0} of the lower view, sky {skyShare:P0} of the top");
        // The race in a window is not replayed step for step, so a frame that fails is kept to be looked at.
        string kept = tubeShare > 0.5 && skyShare > 0.3 ? "" : " (frame kept as " + Keep(run.File("race.png")) + ")";
        Assert.True(tubeShare > 0.5, $"only {tubeShare:P0} of the lower view is the tube's colour{kept}");
        Assert.True(skyShare > 0.3, $"only {skyShare:P0} of the top of the view is sky{kept}");
    }

    // The frame is judged once it shows a race some seconds under way: the publisher's log (in whole seconds) has the
    // start pressed at least StartToFrame seconds before the frame was written, which puts it past "GO!".
    private static string? RaceNotUnderWay(WindowRun run)
    {
        const double StartToFrame = 4;
        string? started = Analytics(run).FirstOrDefault(l => l.Contains(" game_started", StringComparison.Ordinal));
        if (started == null) return "no race had started";
        string png = run.File("race.png");
        if (!File.Exists(png)) return null;
        var pressed = DateTime.ParseExact(started[..19], "yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        double after = (File.GetLastWriteTime(png) - pressed).TotalSeconds;
        return after < StartToFrame ? $"the frame came {after:0.0} s after the start was pressed" : null;
    }

    private static string Keep(string png)
    {
        string kept = Path.Combine(Path.GetTempPath(), $"flume-race-frame-{Guid.NewGuid():N}.png");
        File.Copy(png, kept);
        return kept;
    }

    private static string[] Analytics(WindowRun run)
    {
        string log = run.File("data/" + Services.AnalyticsLog.FileName);
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    // The share of pixels in the rows from top to bottom (fractions of the height) that pass the test.
    private static double Share(PngImage image, double top, double bottom, Func<(byte r, byte g, byte b), bool> test)
    {
        int y0 = (int)(image.Height * top), y1 = (int)(image.Height * bottom), hits = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                all++;
                if (test((r, g, b))) hits++;
            }
        }
        return all == 0 ? 0 : hits / (double)all;
    }

    // Lit, shaded or streaked with water, the tube keeps its hue.
    private static bool SameHue((byte r, byte g, byte b) p, Color c)
    {
        var (h, s) = HueSaturation(p.r / 255f, p.g / 255f, p.b / 255f);
        var (ch, _) = HueSaturation(c.R, c.G, c.B);
        float d = MathF.Abs(h - ch) % 360f;
        return s > 0.3f && MathF.Min(d, 360f - d) < 20f;
    }

    // Within a small distance of the straight run of colours from the horizon's to the top's.
    private static bool NearGradient((byte r, byte g, byte b) p, Color horizon, Color top)
    {
        var q = new System.Numerics.Vector3(p.r, p.g, p.b) / 255f;
        var a = new System.Numerics.Vector3(horizon.R, horizon.G, horizon.B);
        var ab = new System.Numerics.Vector3(top.R, top.G, top.B) - a;
        float t = Math.Clamp(System.Numerics.Vector3.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return System.Numerics.Vector3.Distance(q, a + ab * t) < 0.12f;
    }

    private static (float hue, float saturation) HueSaturation(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        if (max <= 0f || d <= 0f) return (0f, 0f);
        float h = max == r ? (g - b) / d % 6f : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        return ((h * 60f + 360f) % 360f, d / max);
    }
}
