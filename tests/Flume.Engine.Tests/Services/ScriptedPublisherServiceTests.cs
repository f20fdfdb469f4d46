/*
 * Checks the recording fakes for the publisher and the leaderboard. A fake writes each call into
 * Calls as text, and tests compare that list whole, so order and arguments both count. Answers
 * come from properties set beforehand and arrive through callbacks, which run during the call
 * unless Callbacks.Hold queues them for ReleaseNext or ReleaseAll. xUnit builds the class anew for
 * each test case, so a log starts empty.
 */
using Flume.Engine.Services;
using Flume.Engine.Services.Fakes;

namespace Flume.Engine.Tests.Services;

public sealed class ScriptedPublisherServiceTests
{
    private readonly ScriptedPublisherService _publisher = new();

    [Fact]
    public void Records_every_call_with_its_arguments_in_order()
    {
        _publisher.CohortName = "adsfreq120303";
        IPublisherService service = _publisher;

        // Setting the name on the fake and reading it here leave one "CohortName" entry between
        // them.
        Assert.Equal("adsfreq120303", service.CohortName);
        service.InterstitialConditions = new InterstitialConditions(120, 30, 3);
        service.ShowBanner();
        service.ShowCrossPromo();
        service.ShowConsentBanner();
        service.HideCrossPromo();
        service.ReportGameStarted();
        service.ReportGameFinished(false, 0);
        service.ReportGameFinished(true, 250);
        service.ShowPrivacySettings();
        service.ShowDebugMenu();
        service.ShowInterstitial(() => { });

        Assert.Equal(
            [
                "CohortName", "InterstitialConditions(120, 30, 3)", "ShowBanner", "ShowCrossPromo", "ShowConsentBanner",
                "HideCrossPromo", "ReportGameStarted", "ReportGameFinished(false, 0)", "ReportGameFinished(true, 250)",
                "ShowPrivacySettings", "ShowDebugMenu", "ShowInterstitial",
            ],
            _publisher.Calls);
        Assert.Equal(new InterstitialConditions(120, 30, 3), service.InterstitialConditions);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_rewarded_video_answers_as_scripted(bool available, bool watchedToEnd, bool expected)
    {
        _publisher.RewardedVideoAvailable = available;
        _publisher.RewardedVideoWatchedToEnd = watchedToEnd;
        // Starts as null so that a callback that never ran cannot pass for an answer of false.
        bool? answer = null;

        Assert.Equal(available, _publisher.IsRewardedVideoAvailable());
        _publisher.ShowRewardedVideo(watched => answer = watched);

        Assert.Equal(expected, answer);
        Assert.Equal(["IsRewardedVideoAvailable", "ShowRewardedVideo"], _publisher.Calls);
    }

    [Fact]
    public void Held_callbacks_wait_for_the_test_and_carry_the_answer_of_the_moment_of_the_call()
    {
        _publisher.Callbacks.Hold = true;
        _publisher.ConsentApplies = true;
        var answers = new List<string>();

        _publisher.CheckConsentApplies(applies => answers.Add("consent " + applies));
        // Flipped between the call and its release: the expected "consent True" shows the answer
        // was fixed when the call was made.
        _publisher.ConsentApplies = false;
        _publisher.ShowInterstitial(() => answers.Add("interstitial done"));

        Assert.Empty(answers);
        Assert.Equal(2, _publisher.Callbacks.PendingCount);
        Assert.True(_publisher.Callbacks.ReleaseNext());
        Assert.Equal(["consent True"], answers);
        // Returns how many callbacks it ran; one of the two had already gone through ReleaseNext.
        Assert.Equal(1, _publisher.Callbacks.ReleaseAll());
        Assert.Equal(["consent True", "interstitial done"], answers);
        Assert.False(_publisher.Callbacks.ReleaseNext());
    }

    [Fact]
    public void ReleaseAll_runs_only_what_waited_when_it_was_called()
    {
        _publisher.Callbacks.Hold = true;
        int shown = 0;
        // Each finished interstitial asks for the next, so a ReleaseAll that ran until the queue
        // was empty would never return. Here it runs one callback and leaves the newly queued one
        // pending.
        void ShowAgain() => _publisher.ShowInterstitial(() => { shown++; ShowAgain(); });
        ShowAgain();

        Assert.Equal(1, _publisher.Callbacks.ReleaseAll());
        Assert.Equal(1, shown);
        Assert.Equal(1, _publisher.Callbacks.PendingCount);
    }

    [Fact]
    public void Leaderboard_fake_answers_as_scripted_and_records_the_board()
    {
        var leaderboard = new FakeLeaderboardService { SignInSucceeds = false };
        var answers = new List<bool>();

        leaderboard.SignIn(answers.Add);
        // Only sign-in is scripted to fail; the score report still answers true, hence [false,
        // true].
        leaderboard.ReportScore(0, "brimloftleaderboard", answers.Add);
        leaderboard.ShowLeaderboard();

        Assert.Equal([false, true], answers);
        Assert.Equal(["SignIn", "ReportScore(0, brimloftleaderboard)", "ShowLeaderboard"], leaderboard.Calls);
    }
}
