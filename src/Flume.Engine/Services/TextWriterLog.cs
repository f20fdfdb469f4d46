namespace Flume.Engine.Services;

/// <summary>Writes plain lines to a text writer (standard output, a file); warnings are prefixed.</summary>
public sealed class TextWriterLog : ILog
{
    /// <summary>Put in front of every warning line.</summary>
    public const string WarningPrefix = "warning: ";

    private readonly TextWriter _writer;

    /// <summary>Logs to <paramref name="writer"/>, which stays owned by the caller.</summary>
    public TextWriterLog(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <inheritdoc />
    public void Info(string line) => _writer.WriteLine(line);

    /// <inheritdoc />
    // One write, so that a warning from another thread (the sound loader's) is never split by a main-thread line.
    public void Warning(string line) => _writer.WriteLine(WarningPrefix + line);
}
