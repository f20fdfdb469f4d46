using System.Globalization;
using Flume.Desktop.Overlays;
using Flume.Engine.Services;
using Flume.Engine.Storage;
using Flume.Engine.UI;

namespace Flume.Desktop.Services;

/// <summary>
/// The leaderboard on this machine: the ten best scores of each board are kept in the settings store under
/// "Leaderboard.&lt;board&gt;" as "score@yyyy-MM-ddTHH:mm:ss@nickname" lines, best first, each under the nickname the
/// player had when it was reported (the game's "NickName" in the same store). A score a nickname already holds is
/// not kept twice. Sign-in always succeeds; answers come a frame later, like a remote service's.
/// </summary>
internal sealed class DesktopLeaderboardService : ILeaderboardService
{
    public const string KeyPrefix = "Leaderboard.";
    public const int Kept = 10;

    /// <summary>The store key of the player's nickname, and the name a score without one is shown under.</summary>
    public const string NicknameKey = "NickName", DefaultNickname = "Player";

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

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
            string nick = CurrentNickname();
            if (!entries.Exists(e => e.Score == score && e.Nickname == nick)) entries.Add(new LeaderboardEntry(score, _now(), nick));
            // Best first; among equal scores the earlier stays ahead.
            var kept = entries.OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Kept);
            _store.SetString(KeyPrefix + boardId, string.Join("\n", kept.Select(Line)));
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
        _show(new LeaderboardOverlay(boards, CurrentNickname()));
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
            // Lines kept before nicknames were stored end with the date.
            int nickAt = line.IndexOf('@', at + 1);
            string date = nickAt < 0 ? line[(at + 1)..] : line[(at + 1)..nickAt];
            string nick = nickAt < 0 || nickAt == line.Length - 1 ? DefaultNickname : line[(nickAt + 1)..];
            if (int.TryParse(line.AsSpan(0, at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score)
                && DateTime.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
                list.Add(new LeaderboardEntry(score, when, nick));
        }
        return list;
    }

    /// <summary>The row of the board that is the player's: the best score of <paramref name="nickname"/>, or −1.</summary>
    public static int PlayerRow(IReadOnlyList<LeaderboardEntry> entries, string nickname)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Nickname == nickname) return i;
        return -1;
    }

    // The store is read as it stands (edited, or written by an older game): a line break would split the kept
    // line and other control characters would spoil it, so they become spaces. The nickname is the rest of the
    // line, so '@' may stay.
    private string CurrentNickname()
    {
        string nick = OneLineText.Clean(_store.GetString(NicknameKey, "")).Trim();
        return nick.Length > 0 ? nick : DefaultNickname;
    }

    private static string Line(LeaderboardEntry e) =>
        e.Score.ToString(CultureInfo.InvariantCulture) + "@" + e.Date.ToString(DateFormat, CultureInfo.InvariantCulture) + "@" + e.Nickname;
}
