using BenchmarkDotNet.Running;

namespace Flume.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // Measure the code as flume runs it: flume turns off the instrumented recompiling stage and the
        // call-counting wait, and recompiles after 500 calls (see Flume.Desktop.csproj). The benchmark
        // processes inherit these settings.
        SetUnlessGiven("DOTNET_TieredPGO", "0");
        SetUnlessGiven("DOTNET_TC_CallCountingDelayMs", "0");
        SetUnlessGiven("DOTNET_TC_CallCountThreshold", "500");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void SetUnlessGiven(string name, string value)
    {
        if (Environment.GetEnvironmentVariable(name) == null) Environment.SetEnvironmentVariable(name, value);
    }
}
