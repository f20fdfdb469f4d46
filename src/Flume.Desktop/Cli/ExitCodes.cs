namespace Flume.Desktop.Cli;

/// <summary>Process exit codes of <c>flume</c>.</summary>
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
}
