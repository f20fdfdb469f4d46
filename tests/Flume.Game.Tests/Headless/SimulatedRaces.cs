using System.Text.Json;
using Flume.Headless;

namespace Flume.Game.Tests.Headless;

/// <summary>Plays a headless run in process and reads back what it prints.</summary>
internal static class SimulatedRaces
{
    /// <summary>The exit code and each printed line, parsed (race lines, then the summary).</summary>
    /// <param name="options">What to play.</param>
    /// <param name="warnings">Where warnings go, or null to drop them as the default run does.</param>
    public static (int code, List<JsonElement> lines) Run(SimulateOptions options, TextWriter? warnings = null)
    {
        var output = new StringWriter();
        int code = Simulation.Run(options, output, warnings);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, lines);
    }
}
