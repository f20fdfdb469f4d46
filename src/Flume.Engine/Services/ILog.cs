namespace Flume.Engine.Services;

/// <summary>Plain log lines: ordinary output and warnings, nothing more.</summary>
public interface ILog
{
    /// <summary>Writes one ordinary line.</summary>
    void Info(string line);

    /// <summary>Writes one warning line.</summary>
    void Warning(string line);
}
