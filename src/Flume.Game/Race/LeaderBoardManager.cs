using System.Globalization;
using Flume.Engine;

namespace Flume.Game.Race;

/// <summary>
/// The player's link to the platform's leaderboard: signs in before the first frame and reports a score to a board
/// when asked (the game flow reports the best score when the player declines a revive). Failures are only logged;
/// the next report tries again.
/// </summary>
public sealed class LeaderBoardManager : Behaviour
{
    /// <summary>The board the game reports to.</summary>
    public const string LeaderboardId = "brimloftleaderboard";

    /// <summary>True once the sign-in answered with success.</summary>
    public bool IsAuthenticated { get; private set; }

    private Action<bool>? _signedIn, _reported;

    protected override void Awake()
    {
        _signedIn = SignedIn;
        _reported = Reported;
    }

    protected override void Start() => World.Services.Leaderboard.SignIn(_signedIn!);

    /// <summary>Reports <paramref name="score"/> to the board <paramref name="leaderboardID"/>, logging the attempt and the answer.</summary>
    public void ReportScore(int score, string leaderboardID)
    {
        World.Services.Log.Info("Reporting score " + score.ToString(CultureInfo.InvariantCulture) + " on leaderboard " + leaderboardID);
        World.Services.Leaderboard.ReportScore(score, leaderboardID, _reported ?? Reported);
    }

    private void SignedIn(bool success)
    {
        IsAuthenticated = success;
        World.Services.Log.Info(success ? "Authenticated, checking achievements" : "Failed to authenticate leaderboard");
    }

    private void Reported(bool success) => World.Services.Log.Info(success ? "Reported score successfully" : "Failed to report score");
}
