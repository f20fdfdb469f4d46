using System.Diagnostics;

namespace Flume.Engine.Tests.Storage;

/// <summary>
/// Builds the small store child program (tests/Flume.Engine.Tests.StoreChild) once per test run, in the
/// test's own configuration, so the crash test always kills a process running the current store code.
/// </summary>
internal static class StoreChildBuild
{
    private const string ProjectName = "Flume.Engine.Tests.StoreChild";
    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The child's built dll, building it first if this run has not yet.</summary>
    public static string DllPath() => Built.Value;

    /// <summary>The dotnet host that runs this test process.</summary>
    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string Build()
    {
        string root = RepositoryRoot();
        string project = Path.Combine(root, "tests", ProjectName, ProjectName + ".csproj");
        // bin/<Configuration>/<framework>/ of this test assembly
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q", "-p:UseSharedCompilation=false" })
            start.ArgumentList.Add(arg);
        using var build = Process.Start(start)!;
        var stdout = build.StandardOutput.ReadToEndAsync();
        var stderr = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            build.Kill(entireProcessTree: true);
            throw new TimeoutException("building the store child took over four minutes");
        }
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"building the store child failed:\n{stdout.Result}\n{stderr.Result}");

        string dll = Path.Combine(root, "tests", ProjectName, "bin", configuration, framework, ProjectName + ".dll");
        if (!File.Exists(dll))
            throw new FileNotFoundException("the store child build left no dll", dll);
        return dll;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Flume.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Flume.slnx above " + AppContext.BaseDirectory);
    }
}
