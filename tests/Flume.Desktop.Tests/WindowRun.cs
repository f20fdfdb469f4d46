using System.Globalization;

namespace Flume.Desktop.Tests;

/// <summary>One finished window session of flume: the folder it was given, its exit code and its output.</summary>
internal sealed record WindowRun(string Folder, int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The longest <c>--exit-after</c> a test is given, in real seconds.</summary>
    public const double LongestSeconds = 48;

    /// <summary>A path inside the run's folder.</summary>
    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// Runs flume in a window (under Xvfb when there is no display) with <paramref name="args"/> for a run in the given
    /// folder (<c>--exit-after</c> left out) for <paramref name="seconds"/> of real time. The window closes after a set
    /// time, not a set amount of work, so a loaded machine may draw only a few frames in it or reach a screen too late:
    /// while <paramref name="lacks"/> names what a finished run (exit code 0) fell short of, the run is made again, in
    /// a fresh folder under <paramref name="dir"/>, with twice the time, and <paramref name="log"/> is told why. A run
    /// that failed, or one that has all it needs, is returned for the test to judge; the test fails, listing each
    /// run's shortfall, when a run longer than <see cref="LongestSeconds"/> would be needed.
    /// </summary>
    public static WindowRun Until(TempDir dir, double seconds, Func<string, IEnumerable<string>> args, Func<WindowRun, string?> lacks,
        Action<string> log, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var shortfalls = new List<string>();
        for (int attempt = 1; ; attempt++, seconds *= 2)
        {
            string folder = dir.File("run" + attempt.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var (code, stdout, stderr) = FlumeProcess.Run([.. args(folder), "--exit-after", seconds.ToString(CultureInfo.InvariantCulture)],
                needsDisplay: true, timeoutSeconds: (int)seconds + 120, environment: environment);
            var run = new WindowRun(folder, code, stdout, stderr);
            string? lack = code == 0 ? lacks(run) : null;
            if (lack == null) return run;
            shortfalls.Add($"{seconds:0.#} s: {lack}");
            if (seconds * 2 > LongestSeconds)
                Assert.Fail($"no window run got as far as the test needs ({string.Join("; ", shortfalls)}); machine load {FlumeProcess.MachineLoad()}");
            log($"a run of {seconds:0.#} s fell short: {lack} (machine load {FlumeProcess.MachineLoad()}); running again for {seconds * 2:0.#} s");
        }
    }
}
