using Flume.Desktop.Cli;
using Flume.Desktop.Hosting;

namespace Flume.Desktop;

/// <summary>The <c>flume</c> executable: parse the command line, then open the window or simulate.</summary>
internal static class Program
{
    private static int Main(string[] args) => Dispatch(args, Console.Out, Console.Error);

    /// <summary>
    /// Runs the command line. The window path sits behind a lambda so that <c>flume simulate</c> and
    /// usage errors never load the window library.
    /// </summary>
    internal static int Dispatch(string[] args, TextWriter output, TextWriter error) =>
        FlumeCommandLine.Run(args, output, error,
            play: options => DesktopApp.Run(options, error),
            simulate: a => GameHook.Simulate(a, output, error));
}
