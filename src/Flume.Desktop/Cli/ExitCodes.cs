using Flume.Engine.Storage;

namespace Flume.Desktop.Cli;

/// <summary>Process exit codes of <c>flume</c>, listed in the README and in <c>--help</c>.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The command ran but failed (a simulation that could not complete).</summary>
    public const int Failed = 1;

    /// <summary>Unknown option or bad value; usage was printed.</summary>
    public const int Usage = 2;

    /// <summary>No display or no OpenGL context.</summary>
    public const int NoDisplay = 3;

    /// <summary>The level data in data/ is missing or malformed; the message names the file and the field.</summary>
    public const int BadLevelData = 4;

    /// <summary>A simulated race ran past its time limit ("stuck").</summary>
    public const int Stuck = Flume.Headless.Simulation.ExitStuck;

    /// <summary>The fuzzed simulation found a fault.</summary>
    public const int FuzzFault = Flume.Headless.Simulation.ExitFuzzFault;

    /// <summary>The data folder (or the progress store in it) cannot be used; the message names the path.</summary>
    public const int BadDataFolder = 7;

    /// <summary>Another running flume holds the data folder.</summary>
    public const int DataFolderInUse = 8;

    /// <summary>One line for the exit codes in <c>--help</c>.</summary>
    public const string HelpText =
        "Exit codes: 0 done, 1 failed, 2 bad usage, 3 no display or OpenGL, 4 bad level data, 5 a simulated race stuck, "
        + "6 the fuzzed run found a fault, 7 the data folder cannot be used, 8 the data folder is in use by another flume.";

    /// <summary>Prints the folder problem as one line and gives its exit code.</summary>
    public static int Report(DataFolderException e, TextWriter error)
    {
        error.WriteLine("flume: " + e.Message);
        return e is DataFolderInUseException ? DataFolderInUse : BadDataFolder;
    }
}
