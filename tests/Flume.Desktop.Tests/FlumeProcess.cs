using System.Diagnostics;

namespace Flume.Desktop.Tests;

/// <summary>Runs the built <c>flume</c> executable, under <c>xvfb-run -a</c> when there is no display.</summary>
internal static class FlumeProcess
{
    public static string FlumeDll
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "flume.dll");
            // The dotnet host reads the runtimeconfig file to pick a framework, so the dll alone
            // would not start.
            if (!File.Exists(path) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "flume.runtimeconfig.json")))
                throw new FileNotFoundException("the flume executable was not copied next to the tests", path);
            return path;
        }
    }

    // The build may sit in a folder only root can enter: the user nobody runs a copy that anyone may read.
    private static readonly Lazy<string> OpenCopy = new(() =>
    {
        string from = Path.GetDirectoryName(FlumeDll)!;
        string to = Path.Combine(Path.GetTempPath(), "flume-open-build-" + Guid.NewGuid().ToString("N"));
        CopyOpen(from, to);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(to, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return Path.Combine(to, Path.GetFileName(FlumeDll));
    });

    private static void CopyOpen(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        foreach (string file in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
        foreach (string dir in Directory.GetDirectories(from))
            CopyOpen(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static int _nextDisplay = 100 + Environment.ProcessId % 4000 * 8;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Runs flume with <paramref name="args"/>; a window run goes under Xvfb when there is no display.
    /// <paramref name="environment"/> sets (or, with null, removes) variables; <paramref name="unprivileged"/>
    /// runs it as the user nobody when the tests run as root, for whom no permission bit counts.
    /// </summary>
    public static (int exitCode, string stdout, string stderr) Run(IEnumerable<string> args, bool needsDisplay, bool removeDisplay = false, int timeoutSeconds = 90,
        IReadOnlyDictionary<string, string?>? environment = null, bool unprivileged = false)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string dll = FlumeDll;
        if (unprivileged && Environment.UserName == "root")
        {
            psi.FileName = "setpriv";
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
            dll = OpenCopy.Value;
        }
        else if (needsDisplay && !HasDisplay)
        {
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            // Parallel runs that all start looking at the same server number race for it; each looks from its own.
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Interlocked.Increment(ref _nextDisplay).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start flume");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"flume {string.Join(' ', args)} did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The one-minute load average, for messages; "unknown" where the system does not tell.</summary>
    public static string MachineLoad()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
