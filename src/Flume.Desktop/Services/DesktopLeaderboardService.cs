using System.Globalization;
using Flume.Desktop.Overlays;
using Flume.Engine.Services;
using Flume.Engine.Storage;

namespace Flume.Desktop.Services;

/// <summary>
/// The leaderboard on this machine: the ten best scores of each board are kept in the settings store under
/// "Leaderboard.&lt;board&gt;" as "score@yyyy-MM-ddTHH:mm:ss" lines, best first. Sign-in always succeeds;
/// answers come a frame later, like a remote service's.
/// </summary>
internal sealed class DesktopLeaderboardService : ILeaderboardService
{
    public const string KeyPrefix = "Leaderboard.";
    public const int Kept = 10;

    private readonly IKeyValueStore _store;
    private readonly CallbackQueue _callbacks;
    private readonly Func<DateTime> _now;
    private readonly Action<IOverlay> _show;
    private readonly HashSet<string> _boards = new(StringComparer.Ordinal);

    public DesktopLeaderboardService(IKeyValueStore store, CallbackQueue callbacks, Func<DateTime> now, Action<IOverlay> show)
    {
        _store = store;
        _callbacks = callbacks;
        _now = now;
        _show = show;
    }

    /// <inheritdoc />
    public void SignIn(Action<bool> callback) => _callbacks.Post(() => callback(true));

    /// <inheritdoc />
    public void ReportScore(int score, string boardId, Action<bool> callback)
    {
        bool ok = !string.IsNullOrEmpty(boardId);
        if (ok)
        {
            var entries = Read(boardId);
            entries.Add(new LeaderboardEntry(score, _now()));
            // Best first; among equal scores the earlier stays ahead.
            var kept = entries.OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Kept);
            _store.SetString(KeyPrefix + boardId, string.Join("\n", kept.Select(e =>
                e.Score.ToString(CultureInfo.InvariantCulture) + "@" + e.Date.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture))));
            _boards.Add(boardId);
        }
        _callbacks.Post(() => callback(ok));
    }

    /// <inheritdoc />
    public void ShowLeaderboard()
    {
        var boards = new List<(string, IReadOnlyList<LeaderboardEntry>)>();
        foreach (string b in _boards.Count > 0 ? _boards : ["brimloftleaderboard"])
        {
            var entries = Read(b);
            if (entries.Count > 0) boards.Add((b, entries));
        }
        _show(new LeaderboardOverlay(boards));
    }

    /// <summary>The kept scores of <paramref name="boardId"/>, best first; unreadable lines are skipped.</summary>
    public List<LeaderboardEntry> Read(string boardId)
    {
        var list = new List<LeaderboardEntry>();
        string text = _store.GetString(KeyPrefix + boardId, "");
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = line.IndexOf('@');
            if (at <= 0) continue;
            if (int.TryParse(line.AsSpan(0, at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score)
                && DateTime.TryParseExact(line[(at + 1)..], "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                list.Add(new LeaderboardEntry(score, date));
        }
        return list;
    }
}
