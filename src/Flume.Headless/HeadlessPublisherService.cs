using Flume.Engine.Services;

namespace Flume.Headless;

/// <summary>
/// The publisher service of a headless run: rewarded videos are always available and watched to the end,
/// interstitials complete at once, consent never applies, and nothing is kept (so long runs stay flat).
/// </summary>
public sealed class HeadlessPublisherService : IPublisherService
{
    /// <summary>A service that reports <paramref name="cohortName"/> as the player's cohort.</summary>
    public HeadlessPublisherService(string cohortName = "") => CohortName = cohortName ?? "";

    /// <inheritdoc />
    public string CohortName { get; }

    /// <inheritdoc />
    public InterstitialConditions InterstitialConditions { get; set; } = new(0, 0, 0);

    /// <summary>Rewarded videos shown so far.</summary>
    public int RewardedVideosShown { get; private set; }

    /// <summary>Interstitials asked for so far.</summary>
    public int InterstitialsAsked { get; private set; }

    public void CheckConsentApplies(Action<bool> callback) => callback(false);
    public void ShowBanner() { }
    public void ShowCrossPromo() { }
    public void HideCrossPromo() { }
    public void ShowConsentBanner() { }
    public void ShowPrivacySettings() { }
    public void ReportGameStarted() { }
    public void ReportGameFinished(bool completed, int score) { }

    /// <inheritdoc />
    public void ShowInterstitial(Action onComplete)
    {
        InterstitialsAsked++;
        onComplete();
    }

    /// <inheritdoc />
    public bool IsRewardedVideoAvailable() => true;

    /// <inheritdoc />
    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        RewardedVideosShown++;
        onFinished(true);
    }

    public void ShowDebugMenu() { }
}
