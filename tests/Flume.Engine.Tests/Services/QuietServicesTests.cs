/*
 * Checks the services a World has when the test supplies none: they must answer like a cooperative
 * host and allocate nothing while doing so. CallEverything is the shared workload for the
 * allocation test, which runs it once to warm up and then many times between two readings of the
 * thread's allocation counter. The other test passes real callbacks and compares what they were
 * given.
 */
using Flume.Engine.Services;

namespace Flume.Engine.Tests.Services;

public sealed class QuietServicesTests
{
    // Every call a game makes on its services, with callbacks that capture nothing (so they allocate nothing).
    private static void CallEverything(WorldServices s, int score)
    {
        var p = s.Publisher;
        _ = p.CohortName;
        p.InterstitialConditions = new InterstitialConditions(1, 2, 3);
        p.CheckConsentApplies(static _ => { });
        p.ShowBanner();
        p.ShowCrossPromo();
        p.HideCrossPromo();
        p.ShowConsentBanner();
        p.ShowPrivacySettings();
        p.ReportGameStarted();
        p.ReportGameFinished(true, score);
        p.ShowInterstitial(static () => { });
        _ = p.IsRewardedVideoAvailable();
        p.ShowRewardedVideo(static _ => { });
        p.ShowDebugMenu();
        s.Leaderboard.SignIn(static _ => { });
        s.Leaderboard.ReportScore(score, "best", static _ => { });
        s.Leaderboard.ShowLeaderboard();
        s.Haptics.LightImpact();
        s.Haptics.MediumImpact();
        s.Haptics.Success();
        s.Haptics.Failure();
        s.Log.Info("a line");
        s.Log.Warning("a warning");
        s.Audio.Play(SoundEvent.CountdownOne);
        s.Audio.PlayMusic(MusicTrack.Race);
    }

    [Fact]
    public void A_bare_worlds_services_keep_nothing_however_long_it_runs()
    {
        var services = new World(3).Services;
        // An unmeasured first pass takes the one-time costs, such as JIT compilation and the
        // cached static delegates, so that the loop below measures only repeated calls.
        CallEverything(services, 0);

        // The counter covers the current thread only, so tests running in parallel cannot disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20_000; i++) CallEverything(services, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A recording fake grows its call list and formats a line per call: megabytes over this loop.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_bare_world_answers_as_a_friendly_host()
    {
        var services = new World().Services;
        // Starting from null makes a callback that never ran differ from one that answered false.
        // The values are compared without running a frame, so the callbacks must have run by the
        // time the calls return.
        bool? consent = null, watched = null, signedIn = null, reported = null, interstitialDone = null;

        services.Publisher.CheckConsentApplies(a => consent = a);
        services.Publisher.ShowRewardedVideo(w => watched = w);
        services.Publisher.ShowInterstitial(() => interstitialDone = true);
        services.Leaderboard.SignIn(a => signedIn = a);
        services.Leaderboard.ReportScore(5, "best", a => reported = a);

        Assert.Equal((false, true, true, true, true), (consent, watched, interstitialDone, signedIn, reported));
        Assert.True(services.Publisher.IsRewardedVideoAvailable());
        Assert.Equal("", services.Publisher.CohortName);
        Assert.Equal(0, services.OperatingSystem.AndroidApiLevel);
        Assert.Equal(new DateTime(2024, 1, 1, 12, 0, 0), services.Clock.Now);
    }
}
