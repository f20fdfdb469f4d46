namespace Flume.Engine.Services;

/// <summary>
/// Writes only the warnings, prefixed as <see cref="TextWriterLog"/> does; ordinary lines are dropped. For a
/// headless run whose standard output carries data and whose standard error must stay for what went wrong.
/// </summary>
public sealed class WarningLog : ILog
{
    private readonly TextWriterLog _inner;

    /// <summary>Logs warnings to <paramref name="writer"/>, which stays owned by the caller.</summary>
    public WarningLog(TextWriter writer) => _inner = new TextWriterLog(writer);

    /// <inheritdoc />
    public void Info(string line) { }

    /// <inheritdoc />
    public void Warning(string line) => _inner.Warning(line);
}
