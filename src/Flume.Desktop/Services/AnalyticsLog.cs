using System.Globalization;

namespace Flume.Desktop.Services;

/// <summary>
/// The simulated publisher's analytics: one line per report, appended to <c>analytics.log</c> in the data
/// folder as "local time, event, details". A file that cannot be written loses the line, not the game.
/// </summary>
internal sealed class AnalyticsLog
{
    public const string FileName = "analytics.log";

    private readonly Func<DateTime> _now;
    private readonly Action<string> _warn;
    private bool _warned;

    public AnalyticsLog(string dataFolder, Func<DateTime> now, Action<string> warn)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _now = now;
        _warn = warn;
    }

    public string FilePath { get; }

    /// <summary>Appends "yyyy-MM-ddTHH:mm:ss event details".</summary>
    public void Write(string eventName, string details = "")
    {
        string line = _now().ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + " " + eventName
            + (details.Length > 0 ? " " + details : "") + Environment.NewLine;
        try
        {
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _warn($"cannot write analytics to {FilePath}: {e.Message}");
        }
    }
}
