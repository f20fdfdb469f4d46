namespace Flume.Engine.Services;

/// <summary>The platform's online leaderboard. Callbacks arrive on the main thread, possibly later.</summary>
public interface ILeaderboardService
{
    /// <summary>Signs the local player in; <paramref name="callback"/> gets whether that succeeded.</summary>
    void SignIn(Action<bool> callback);

    /// <summary>Reports <paramref name="score"/> to the board <paramref name="boardId"/>; <paramref name="callback"/> gets whether that succeeded.</summary>
    void ReportScore(int score, string boardId, Action<bool> callback);

    /// <summary>Shows the platform's leaderboard screen.</summary>
    void ShowLeaderboard();
}
