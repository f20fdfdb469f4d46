/*
 * Plays the coin burst of the finish screen, from the collect click to the last icon reaching the
 * balance. AtTheFinish prepares a second-place finish with 75 coins earned on top of 100, and
 * Arrived counts landed icons, which drives the frame loops of the later tests. The first test
 * skips the click and calls AnimateCoins itself to compare exact angles. The others click collect
 * and watch the displayed balance, or the real time the flight takes.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Scenes;
using Flume.Game.Core;
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class FinishRewardTests
{
    // 2nd place with a race total of 75 (30 picked up, 3 kills at 5, place bonus 30) and 100 coins before; the
    // finish screen up, the player's row the second one.
    private static RaceScene AtTheFinish()
    {
        var scene = ScoreFixtures.SecondPlaceWith75();
        var score = scene.Score;
        score.PlayerRacePositionBonusCoins();
        // Set by hand because this setup does not call the race manager's RaceFinished; the burst
        // is later centred on this row.
        scene.Race.PlayerLeaderboardContainer = scene.Race.leaderBoardPosUIs[1].Transform.Parent;
        score.RaceFinished();
        scene.ShowFinishPanel();
        return scene;
    }

    /// <summary>
    /// Both conditions are needed: an inactive icon under another parent has not arrived, and one
    /// already under the balance but still active is not counted yet.
    /// </summary>
    private static int Arrived(CoinFinishRewardContainer burst) =>
        burst.coinFinishRewards.Count(c => c.Transform.Parent == c.TotalCoins.Transform && !c.GameObject.ActiveSelf);

    [Fact]
    public void Forty_icons_burst_18_degrees_apart_winding_twice_round_and_seven_102_degrees_apart()
    {
        var scene = AtTheFinish();
        var burst = scene.Score.coinFinishRewardContainer!;
        Assert.Equal(ScoreManager.FinishRewardCoins, burst.coinFinishRewards.Length);
        // Removes the angle error so the angles can be compared exactly.
        burst.deltaAngleError = 0f;
        burst.GameObject.SetActive(true);
        burst.AnimateCoins();
        // The step matches two turns shared out in whole degrees: 720 / 40 = 18 here, and 720 / 7
        // cut to 102 for the seven icons below. The last of forty therefore sits at 39 * 18 = 702.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => 18f * i), burst.coinFinishRewards.Select(c => c.Angle));
        Assert.Equal(702f, burst.coinFinishRewards[^1].Angle);

        var data = scene.Data.finishReward;
        var balanceCoin = scene.Score.FinishedPanelTotalCoinsText.Transform.Parent!.Find("Coin")!.GameObject.GetComponent<RectTransform>()!;
        // Copies sizes, durations and curves from the scene's data, so only the icon count and the
        // zero angle error are chosen here.
        var seven = RaceContent.BuildFinishReward(scene.FinishPanel.Transform, balanceCoin, scene.Score, new FinishRewardData
        {
            icons = 7, iconSize = data.iconSize, deltaAngleError = 0f, maxMinExplodeDistance = data.maxMinExplodeDistance,
            ExplodeDuration = data.ExplodeDuration, CollectDuration = data.CollectDuration,
            ExplodeSpeedCurve = data.ExplodeSpeedCurve, FinalCollectCurve = data.FinalCollectCurve,
        });
        seven.GameObject.SetActive(true);
        seven.AnimateCoins();
        Assert.Equal(new[] { 0f, 102f, 204f, 306f, 408f, 510f, 612f }, seven.coinFinishRewards.Select(c => c.Angle));
        // Each icon heads out along its angle.
        scene.Step(10);
        // Angles above 360 wrap in the cosine and sine, so 408 degrees points the same way as 48.
        // A dot product over 0.999 allows roughly 2.5 degrees of deviation.
        Assert.All(seven.coinFinishRewards, c =>
        {
            Vector2 at = c.rectTransform.AnchoredPosition;
            float rad = c.Angle * Mathx.Deg2Rad;
            Assert.True(Vector2.Dot(Vector2.Normalize(at), new Vector2(MathF.Cos(rad), MathF.Sin(rad))) > 0.999f, $"icon at {c.Angle}° is at {at}");
        });
    }

    [Fact]
    public void The_burst_starts_on_the_players_row_and_the_balance_rises_a_fortieth_of_the_credit_per_arriving_icon()
    {
        var scene = AtTheFinish();
        var score = scene.Score;
        var burst = score.coinFinishRewardContainer!;
        Assert.False(burst.GameObject.ActiveSelf);
        Assert.Equal("100", score.FinishedPanelTotalCoinsText.Content);

        // Collecting at double credits 75 * 2 = 150, so the stored balance becomes 250 at once
        // while the label still shows 100.
        score.FinishCollectClicked(2);

        Assert.True(burst.GameObject.ActiveSelf);
        Vector2 row = scene.Race.PlayerLeaderboardContainer!.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Assert.True(Vector2.Distance(row, burst.rectTransform.GetScreenRect().Center) < 1f, "the burst is not centred on the player's row");
        Assert.Equal(scene.Race.PlayerLeaderboardContainer.Parent, burst.Transform.Parent);
        Assert.Equal(250, DataManager.GetGems());
        // The displayed balance waits for the icons.
        Assert.Equal("100", score.FinishedPanelTotalCoinsText.Content);

        var seen = new HashSet<int>();
        // Ends when all forty have landed; the 240-frame cap keeps a stuck icon from looping
        // forever.
        for (int frame = 0; frame < 240 && Arrived(burst) < 40; frame++)
        {
            scene.Step();
            int k = Arrived(burst);
            // Multiplying before dividing keeps the whole-number steps exact at the end: one icon
            // shows 103, three show 111, and forty show 250.
            Assert.Equal((100 + k * 150 / 40).ToString(), score.FinishedPanelTotalCoinsText.Content);
            seen.Add(k);
        }
        Assert.Equal(40, Arrived(burst));
        // Several different counts must have been seen, which shows that the icons land spread
        // over time.
        Assert.True(seen.Count > 5, "the icons all arrived in a few frames");
        Assert.Equal("250", score.FinishedPanelTotalCoinsText.Content);
        Assert.Equal(40, score.coinsCollectedAmount);
        // One light impact more than the forty arrivals.
        Assert.Equal(41, scene.Fakes.Haptics.Calls.Count(c => c == "LightImpact"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void The_icons_take_the_same_real_time_whatever_the_time_scale(float timeScale)
    {
        var scene = AtTheFinish();
        var burst = scene.Score.coinFinishRewardContainer!;
        var icon = burst.coinFinishRewards[0];
        scene.World.Time.TimeScale = timeScale;
        scene.Score.FinishCollectClicked(1);
        float explode = icon.ExplodeDuration, collect = icon.CollectDuration;

        float real = 0f;
        while (Arrived(burst) < 40 && real < 10f)
        {
            scene.Step();
            // Adds a full frame whatever the time scale, so this measures real time; at scale 0.2
            // the game clock would advance only a fifth as far.
            real += RaceScene.FrameTime;
        }
        // Every icon: its burst (−0.1 … +0.3 s about the set length) and its flight, in seconds of real time.
        Assert.InRange(real, explode - 0.1f + collect, explode + 0.3f + collect + 2f * RaceScene.FrameTime);
    }
}
