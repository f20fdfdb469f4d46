using System.Diagnostics;
using System.Globalization;
using Flume.Desktop.Overlays;
using Flume.Engine.Services;

namespace Flume.Desktop.Services;

/// <summary>
/// The publisher's service, simulated on screen: adverts and rewarded videos are full-screen overlays with a
/// countdown (watch to the end or close early), the consent banner and privacy screen are simple panels, the
/// cross-promotion a small card, the banner a strip; analytics reports go to <see cref="AnalyticsLog"/>. The
/// cohort comes from <c>--cohort</c>; the consent answer is kept in <c>consent.txt</c> in the data folder, and
/// consent applies until the player has answered. Answers come a frame later, on the main thread.
/// </summary>
internal sealed class DesktopPublisherService : IPublisherService
{
    public const string ConsentFileName = "consent.txt";

    private readonly CallbackQueue _callbacks;
    private readonly AnalyticsLog _analytics;
    private readonly Action<IOverlay> _show;
    private readonly Func<IOverlay, bool> _isShown;
    private readonly string _consentPath;
    private readonly bool _autoWatch;
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private readonly InterstitialGate _gate = new(new InterstitialConditions(30, 45, 1));
    private CrossPromoOverlay? _crossPromo;
    private BannerOverlay? _banner;
    private IOverlay? _advert;
    private readonly Action<string> _warn;
    // The answer given this session, for when the file cannot keep it.
    private bool? _sessionConsent;
    private bool _consentWarned;

    public DesktopPublisherService(string cohort, string dataFolder, bool autoWatch, CallbackQueue callbacks, AnalyticsLog analytics,
        Action<IOverlay> show, Func<IOverlay, bool> isShown, Action<string> warn)
    {
        _warn = warn;
        CohortName = cohort;
        _consentPath = Path.Combine(dataFolder, ConsentFileName);
        _autoWatch = autoWatch;
        _callbacks = callbacks;
        _analytics = analytics;
        _show = show;
        _isShown = isShown;
    }

    /// <summary>Seconds an interstitial and a rewarded video run.</summary>
    public float InterstitialSeconds => _autoWatch ? 2f : 5f;
    public float RewardedSeconds => _autoWatch ? 3f : 10f;

    /// <inheritdoc />
    public string CohortName { get; }

    /// <inheritdoc />
    public InterstitialConditions InterstitialConditions
    {
        get => _gate.Conditions;
        set => _gate.Conditions = value;
    }

    /// <summary>
    /// The consent answer: true accepted, false declined, null not answered. It is kept in the data folder; when it
    /// cannot be (the file is a folder, say) one warning names the path and the answer holds for this session only.
    /// </summary>
    public bool? Consent
    {
        get
        {
            try
            {
                if (Directory.Exists(_consentPath))
                {
                    WarnConsentNotKept("it is a folder");
                    return _sessionConsent;
                }
                string text = File.Exists(_consentPath) ? File.ReadAllText(_consentPath).Trim() : "";
                return text switch { "accepted" => true, "declined" => false, _ => _sessionConsent };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WarnConsentNotKept(e.Message);
                return _sessionConsent;
            }
        }
        private set
        {
            _sessionConsent = value;
            try
            {
                File.WriteAllText(_consentPath, value == true ? "accepted\n" : "declined\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WarnConsentNotKept(Directory.Exists(_consentPath) ? "it is a folder" : e.Message);
            }
            _analytics.Write("consent", value == true ? "accepted" : "declined");
        }
    }

    private void WarnConsentNotKept(string reason)
    {
        if (_consentWarned) return;
        _consentWarned = true;
        _warn($"the consent answer cannot be kept in {_consentPath} ({reason}): it holds for this session only");
    }

    /// <inheritdoc />
    public void CheckConsentApplies(Action<bool> callback)
    {
        bool applies = Consent == null;
        _callbacks.Post(() => callback(applies));
    }

    /// <inheritdoc />
    public void ShowBanner()
    {
        if (_banner != null && _isShown(_banner)) return;
        _banner = new BannerOverlay();
        _show(_banner);
        _analytics.Write("banner_shown");
    }

    /// <inheritdoc />
    public void ShowCrossPromo()
    {
        if (_crossPromo != null && _isShown(_crossPromo)) return;
        _crossPromo = new CrossPromoOverlay();
        _show(_crossPromo);
    }

    /// <inheritdoc />
    public void HideCrossPromo()
    {
        _crossPromo?.Hide();
        _crossPromo = null;
    }

    /// <inheritdoc />
    public void ShowConsentBanner()
    {
        // Asked once: an answer already given stands until the player changes it in the privacy settings.
        if (Consent != null) return;
        // The autoplay player answers the banner as a player would, so that it does not cover the race.
        if (_autoWatch)
        {
            Consent = false;
            return;
        }
        _show(new ConsentOverlay(accepted => Consent = accepted));
    }

    /// <inheritdoc />
    public void ShowPrivacySettings() => _show(new PrivacyOverlay(() => Consent, accepted => Consent = accepted));

    /// <inheritdoc />
    public void ReportGameStarted() => _analytics.Write("game_started", "cohort=" + (CohortName.Length > 0 ? CohortName : "-"));

    /// <inheritdoc />
    public void ReportGameFinished(bool completed, int score)
    {
        _gate.GameFinished();
        _analytics.Write("game_finished", string.Create(CultureInfo.InvariantCulture, $"completed={(completed ? "true" : "false")} score={score}"));
    }

    /// <inheritdoc />
    public void ShowInterstitial(Action onComplete)
    {
        double now = _sinceStart.Elapsed.TotalSeconds;
        if (AdvertShowing || !_gate.Allows(now))
        {
            _callbacks.Post(onComplete);
            return;
        }
        _gate.Shown(now);
        _analytics.Write("interstitial_shown");
        _advert = new AdvertOverlay(rewarded: false, InterstitialSeconds, _autoWatch, watched =>
        {
            _analytics.Write("interstitial_closed", watched ? "watched" : "closed_early");
            _callbacks.Post(onComplete);
        });
        _show(_advert);
    }

    /// <inheritdoc />
    public bool IsRewardedVideoAvailable() => !AdvertShowing;

    /// <inheritdoc />
    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        if (AdvertShowing)
        {
            _callbacks.Post(() => onFinished(false));
            return;
        }
        _analytics.Write("rewarded_shown");
        _advert = new AdvertOverlay(rewarded: true, RewardedSeconds, _autoWatch, watched =>
        {
            _analytics.Write("rewarded_closed", watched ? "watched" : "closed_early");
            _callbacks.Post(() => onFinished(watched));
        });
        _show(_advert);
    }

    /// <inheritdoc />
    public void ShowDebugMenu() => _show(new CohortMenuOverlay(CohortName));

    private bool AdvertShowing => _advert != null && _isShown(_advert);
}
