namespace Flume.Engine.Services;

/// <summary>Keeps every line in memory so tests can read back what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly List<string> _infos = new();
    private readonly List<string> _warnings = new();

    /// <summary>Every line in the order written; warnings carry the "warning: " prefix.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The ordinary lines, in order.</summary>
    public IReadOnlyList<string> Infos => _infos;

    /// <summary>The warning lines, in order, without prefix.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <inheritdoc />
    public void Info(string line)
    {
        _infos.Add(line);
        _lines.Add(line);
    }

    /// <inheritdoc />
    public void Warning(string line)
    {
        _warnings.Add(line);
        _lines.Add(TextWriterLog.WarningPrefix + line);
    }

    /// <summary>Forgets every line logged so far.</summary>
    public void Clear()
    {
        _lines.Clear();
        _infos.Clear();
        _warnings.Clear();
    }
}
