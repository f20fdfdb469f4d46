/*
 * Checks which collect button the finish panel offers and how many coins each one pays. Finish
 * builds a race that has already ended; the tests then look at the buttons, collect, and compare
 * the balance with the starting 100.
 */
using Flume.Game.Core;
using Flume.Game.Progression;
using Flume.Game.Tests.Race;

namespace Flume.Game.Tests.Progression;

public class CollectButtonsTests
{
    // A finish worth 75 coins with the finish panel up; the balance before is 100.
    private static RaceScene Finish(string cohort, bool videoAvailable, bool dev = false, bool marketing = false)
    {
        var scene = new RaceScene(3);
        scene.Fakes.Publisher.CohortName = cohort;
        scene.Fakes.Publisher.RewardedVideoAvailable = videoAvailable;
        scene.GameManager.isDevMode = dev;
        MarketingVersionManager.isMarketingversion = marketing;
        DataManager.SetGems(100);
        var score = scene.Score;
        score.InitScore();
        for (int i = 0; i < 75; i++) score.CollectCoin();
        scene.Player.currentRacePos = 5;
        score.PlayerRacePositionBonusCoins();
        score.RaceFinished();
        scene.ShowFinishPanel();
        return scene;
    }

    /// <summary>
    /// Needs both the doubling cohort and an available video; missing either leaves the plain
    /// button. Pressing the video button ends at 250 (100 + 2 × 75), the plain one at 175, and both
    /// buttons vanish so the coins cannot be collected twice.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("fever", true, false)]
    [InlineData("currencyDoubleRV", false, false)]
    [InlineData("currencyDoubleRV", true, true)]
    public void The_video_collect_is_offered_only_with_a_video_to_the_doubling_cohort(string cohort, bool available, bool video)
    {
        var scene = Finish(cohort, available);
        var choice = scene.FinishPanel.GetComponentInChildren<CollectButtons>()!;
        Assert.Equal(video, choice.m_CollectAndRVBtn.GameObject.ActiveSelf);
        Assert.Equal(!video, choice.m_CollectBtn.GameObject.ActiveSelf);
        Assert.Contains("Collect Buttons Enable", scene.Fakes.Log.Lines);

        (video ? choice.m_CollectAndRVBtn : choice.m_CollectBtn).Press();
        Assert.False(choice.m_CollectAndRVBtn.GameObject.ActiveSelf);
        Assert.False(choice.m_CollectBtn.GameObject.ActiveSelf);
        Assert.Contains("Collect Buttons Disable", scene.Fakes.Log.Lines);
        Assert.Equal(100 + (video ? 150 : 75), DataManager.GetGems());
    }

    /// <summary>
    /// All other conditions favour the video, so only the build flag can hide it. Availability must
    /// not even be asked, which the missing IsRewardedVideoAvailable call shows.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Developer_and_marketing_builds_offer_no_video_collect_and_never_double_without_a_video(bool dev, bool marketing)
    {
        var scene = Finish("currencyDoubleRV", true, dev, marketing);
        var choice = scene.FinishPanel.GetComponentInChildren<CollectButtons>()!;
        Assert.True(choice.m_CollectBtn.GameObject.ActiveSelf);
        Assert.False(choice.m_CollectAndRVBtn.GameObject.ActiveSelf);

        // Even asked for directly, the video collect shows no video there and so collects once, not twice.
        scene.Score.FinishCollectClickedRV();
        Assert.DoesNotContain("ShowRewardedVideo", scene.Fakes.Publisher.Calls);
        Assert.DoesNotContain("IsRewardedVideoAvailable", scene.Fakes.Publisher.Calls);
        Assert.Equal(175, DataManager.GetGems());
    }
}
