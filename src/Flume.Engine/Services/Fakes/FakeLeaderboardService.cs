namespace Flume.Engine.Services.Fakes;

/// <summary>
/// A leaderboard whose answers the test sets; records "SignIn", "ReportScore(score, board)" and
/// "ShowLeaderboard" in <see cref="Calls"/>.
/// </summary>
public sealed class FakeLeaderboardService : ILeaderboardService
{
    private readonly List<string> _calls = new();

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>How callbacks are delivered: at once by default, or held for the test to release.</summary>
    public ScriptedCallbacks Callbacks { get; } = new();

    /// <summary>The answer to <see cref="SignIn"/>.</summary>
    public bool SignInSucceeds { get; set; } = true;

    /// <summary>The answer to <see cref="ReportScore"/>.</summary>
    public bool ReportSucceeds { get; set; } = true;

    /// <inheritdoc />
    public void SignIn(Action<bool> callback)
    {
        _calls.Add(nameof(SignIn));
        bool answer = SignInSucceeds;
        Callbacks.Deliver(() => callback(answer));
    }

    /// <inheritdoc />
    public void ReportScore(int score, string boardId, Action<bool> callback)
    {
        _calls.Add($"{nameof(ReportScore)}({score}, {boardId})");
        bool answer = ReportSucceeds;
        Callbacks.Deliver(() => callback(answer));
    }

    /// <inheritdoc />
    public void ShowLeaderboard() => _calls.Add(nameof(ShowLeaderboard));
}
