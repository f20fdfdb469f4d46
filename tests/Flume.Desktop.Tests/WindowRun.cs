using System.Globalization;

namespace Flume.Desktop.Tests;

/// <summary>One finished window session of flume: the folder it was given, its exit code and its output.</summary>
internal sealed record WindowRun(string Folder, int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The longest <c>--exit-after</c> a test is given, in real seconds.</summary>
    public const double LongestSeconds = 48;

    /// <summary>A path inside the run's folder.</summary>
    public string File(string name) => Path.Combine(Folder, name);

    // The exit code of a process killed by SIGSEGV, from xvfb-run's shell and from .NET alike.
    private const int SegmentationFault = 128 + 11;

    // Crashes while opening the window that are run again before the test fails on one.
    private const int WindowCrashesForgiven = 2;

    /// <summary>
    /// Runs flume in a window (under Xvfb when there is no display) with <paramref name="args"/> for a run in the given
    /// folder (<c>--exit-after</c> left out) for <paramref name="seconds"/> of real time. The window closes after a set
    /// time, not a set amount of work, so a loaded machine may draw only a few frames in it or reach a screen too late:
    /// while <paramref name="lacks"/> names what a finished run (exit code 0) fell short of, the run is made again, in
    /// a fresh folder under <paramref name="dir"/>, with twice the time, and <paramref name="log"/> is told why. A run
    /// that failed, or one that has all it needs, is returned for the test to judge; the test fails, listing each
    /// run's shortfall, when a run longer than <see cref="LongestSeconds"/> would be needed.
    /// </summary>
    /// <remarks>
    /// On a loaded machine the window library now and then dies of a null GL function while it opens the window and
    /// its context (in its own start-up, before the game has run a frame): a run killed by SIGSEGV before the game
    /// opened its progress store is made again at the same length, twice at the most, and logged.
    /// </remarks>
    public static WindowRun Until(TempDir dir, double seconds, Func<string, IEnumerable<string>> args, Func<WindowRun, string?> lacks,
        Action<string> log, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var shortfalls = new List<string>();
        int attempt = 0, crashes = 0;
        while (true)
        {
            string folder = dir.File("run" + (++attempt).ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var (code, stdout, stderr) = FlumeProcess.Run([.. args(folder), "--exit-after", seconds.ToString(CultureInfo.InvariantCulture)],
                needsDisplay: true, timeoutSeconds: (int)seconds + 120, environment: environment);
            var run = new WindowRun(folder, code, stdout, stderr);
            if (code == SegmentationFault && !StoreOpened(folder) && crashes++ < WindowCrashesForgiven)
            {
                log($"a run of {seconds:0.#} s crashed opening the window (machine load {Load()}): running it again");
                continue;
            }
            string? lack = code == 0 ? lacks(run) : null;
            if (lack == null) return run;
            shortfalls.Add($"{seconds:0.#} s: {lack}");
            if (seconds * 2 > LongestSeconds)
                Assert.Fail($"no window run got as far as the test needs ({string.Join("; ", shortfalls)}); machine load {Load()}");
            log($"a run of {seconds:0.#} s fell short: {lack} (machine load {Load()}); running again for {seconds * 2:0.#} s");
            seconds *= 2;
        }
    }

    // The game opens its progress store right after the window, before its first frame.
    private static bool StoreOpened(string folder) =>
        Directory.EnumerateFiles(folder, Engine.Storage.SqliteKeyValueStore.FileName, SearchOption.AllDirectories).Any();

    // The one-minute load average, for the failure message.
    private static string Load()
    {
        try
        {
            return System.IO.File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
