namespace Flume.Engine.Services;

/// <summary>
/// The services a bare world starts with: they answer as a friendly host would (no consent question, videos
/// available and watched, interstitials done at once, every score accepted, the device clock at noon on
/// 1 January 2024) and keep nothing, so a world left running without a host stays flat in memory. Tests that
/// want to read back calls give the world a <c>FakeServices</c> bundle instead.
/// </summary>
public static class QuietServices
{
    /// <summary>A fresh bundle of the quiet services.</summary>
    public static WorldServices Create() =>
        new(new QuietPublisher(), new QuietLeaderboard(), new QuietHaptics(), new NoAndroid(), new FixedClock(), new QuietLog(), new SilentAudio());

    private sealed class QuietPublisher : IPublisherService
    {
        public string CohortName => "";
        public InterstitialConditions InterstitialConditions { get; set; }
        public void CheckConsentApplies(Action<bool> callback) => callback(false);
        public void ShowBanner() { }
        public void ShowCrossPromo() { }
        public void HideCrossPromo() { }
        public void ShowConsentBanner() { }
        public void ShowPrivacySettings() { }
        public void ReportGameStarted() { }
        public void ReportGameFinished(bool completed, int score) { }
        public void ShowInterstitial(Action onComplete) => onComplete();
        public bool IsRewardedVideoAvailable() => true;
        public void ShowRewardedVideo(Action<bool> onFinished) => onFinished(true);
        public void ShowDebugMenu() { }
    }

    private sealed class QuietLeaderboard : ILeaderboardService
    {
        public void SignIn(Action<bool> callback) => callback(true);
        public void ReportScore(int score, string boardId, Action<bool> callback) => callback(true);
        public void ShowLeaderboard() { }
    }

    private sealed class QuietHaptics : IHaptics
    {
        public void LightImpact() { }
        public void MediumImpact() { }
        public void Success() { }
        public void Failure() { }
    }

    private sealed class NoAndroid : IOperatingSystemInfo
    {
        public int AndroidApiLevel => 0;
    }

    private sealed class FixedClock : IDeviceClock
    {
        public DateTime Now => new(2024, 1, 1, 12, 0, 0);
    }

    private sealed class QuietLog : ILog
    {
        public void Info(string line) { }
        public void Warning(string line) { }
    }
}
