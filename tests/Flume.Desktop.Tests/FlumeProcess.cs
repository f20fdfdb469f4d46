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
            if (!File.Exists(path) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "flume.runtimeconfig.json")))
                throw new FileNotFoundException("the flume executable was not copied next to the tests", path);
            return path;
        }
    }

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
        if (unprivileged && Environment.UserName == "root")
        {
            psi.FileName = "setpriv";
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
        }
        else if (needsDisplay && !HasDisplay)
        {
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(FlumeDll);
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
}
