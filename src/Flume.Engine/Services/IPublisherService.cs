namespace Flume.Engine.Services;

/// <summary>
/// The publisher's service: the player's A/B cohort, adverts, rewarded videos, consent screens,
/// cross-promotion and analytics reports. Every callback arrives on the main thread, possibly
/// frames after the call.
/// </summary>
public interface IPublisherService
{
    /// <summary>The player's A/B cohort name; empty when the player is in none. Read at start-up.</summary>
    string CohortName { get; }

    /// <summary>When interstitials may be shown. Setting it replaces the service's own defaults in one go.</summary>
    InterstitialConditions InterstitialConditions { get; set; }

    /// <summary>Asks whether privacy-consent rules apply to this player; the answer comes through <paramref name="callback"/>.</summary>
    void CheckConsentApplies(Action<bool> callback);

    /// <summary>Shows the banner advert.</summary>
    void ShowBanner();

    /// <summary>Shows the cross-promotion.</summary>
    void ShowCrossPromo();

    /// <summary>Hides the cross-promotion.</summary>
    void HideCrossPromo();

    /// <summary>Shows the privacy-consent banner (where consent applies).</summary>
    void ShowConsentBanner();

    /// <summary>Shows the privacy settings screen.</summary>
    void ShowPrivacySettings();

    /// <summary>Analytics report: a race started.</summary>
    void ReportGameStarted();

    /// <summary>Analytics report: a race ended, completed or not, with its score.</summary>
    void ReportGameFinished(bool completed, int score);

    /// <summary>
    /// Shows an interstitial if the display conditions allow one (never forced). <paramref name="onComplete"/>
    /// is called exactly once afterwards, whether or not an advert was shown.
    /// </summary>
    void ShowInterstitial(Action onComplete);

    /// <summary>Whether a rewarded video could be shown right now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="onFinished"/> gets true when it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> onFinished);

    /// <summary>Shows the service's cohort debug menu.</summary>
    void ShowDebugMenu();
}
