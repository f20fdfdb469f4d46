namespace Flume.Engine.Services.Fakes;

/// <summary>
/// A publisher service whose answers the test sets, and which writes every call into <see cref="Calls"/>
/// ("CohortName", "ShowBanner", "ReportGameFinished(true, 0)", …) so tests can check what the game asked
/// and in which order.
/// </summary>
public sealed class ScriptedPublisherService : IPublisherService
{
    private readonly List<string> _calls = new();
    private string _cohortName = "";
    private InterstitialConditions _interstitialConditions;

    /// <summary>Every call so far, in order; reading <see cref="CohortName"/> counts as a call.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>How callbacks are delivered: at once by default, or held for the test to release.</summary>
    public ScriptedCallbacks Callbacks { get; } = new();

    /// <summary>The answer to the consent question.</summary>
    public bool ConsentApplies { get; set; }

    /// <summary>The answer to <see cref="IsRewardedVideoAvailable"/>.</summary>
    public bool RewardedVideoAvailable { get; set; } = true;

    /// <summary>Whether a shown rewarded video is watched to the end.</summary>
    public bool RewardedVideoWatchedToEnd { get; set; } = true;

    /// <summary>The cohort the test placed the player in; reading it is recorded, setting it is not.</summary>
    public string CohortName
    {
        get
        {
            _calls.Add(nameof(CohortName));
            return _cohortName;
        }
        set => _cohortName = value ?? "";
    }

    /// <summary>Recorded as "InterstitialConditions(first, between, games)" when set.</summary>
    public InterstitialConditions InterstitialConditions
    {
        get => _interstitialConditions;
        set
        {
            _interstitialConditions = value;
            _calls.Add($"{nameof(InterstitialConditions)}({value.DelayBeforeFirstSeconds}, {value.DelayBetweenSeconds}, {value.GamesBetween})");
        }
    }

    /// <summary>Answers with <see cref="ConsentApplies"/> as it is at the time of the call.</summary>
    public void CheckConsentApplies(Action<bool> callback)
    {
        _calls.Add(nameof(CheckConsentApplies));
        bool answer = ConsentApplies;
        Callbacks.Deliver(() => callback(answer));
    }

    /// <inheritdoc />
    public void ShowBanner() => _calls.Add(nameof(ShowBanner));

    /// <inheritdoc />
    public void ShowCrossPromo() => _calls.Add(nameof(ShowCrossPromo));

    /// <inheritdoc />
    public void HideCrossPromo() => _calls.Add(nameof(HideCrossPromo));

    /// <inheritdoc />
    public void ShowConsentBanner() => _calls.Add(nameof(ShowConsentBanner));

    /// <inheritdoc />
    public void ShowPrivacySettings() => _calls.Add(nameof(ShowPrivacySettings));

    /// <inheritdoc />
    public void ReportGameStarted() => _calls.Add(nameof(ReportGameStarted));

    /// <inheritdoc />
    public void ReportGameFinished(bool completed, int score) =>
        _calls.Add($"{nameof(ReportGameFinished)}({(completed ? "true" : "false")}, {score})");

    /// <summary>Always completes; no advert is modelled.</summary>
    public void ShowInterstitial(Action onComplete)
    {
        _calls.Add(nameof(ShowInterstitial));
        Callbacks.Deliver(onComplete);
    }

    /// <inheritdoc />
    public bool IsRewardedVideoAvailable()
    {
        _calls.Add(nameof(IsRewardedVideoAvailable));
        return RewardedVideoAvailable;
    }

    /// <summary>Answers with <see cref="RewardedVideoWatchedToEnd"/>, or false when no video is available.</summary>
    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        _calls.Add(nameof(ShowRewardedVideo));
        bool watched = RewardedVideoAvailable && RewardedVideoWatchedToEnd;
        Callbacks.Deliver(() => onFinished(watched));
    }

    /// <inheritdoc />
    public void ShowDebugMenu() => _calls.Add(nameof(ShowDebugMenu));

    /// <summary>Forgets the calls recorded so far (the answers stay).</summary>
    public void ClearCalls() => _calls.Clear();
}
