using Flume.Game.Core;

namespace Flume.Game.Tests.Race;

/// <summary>Race scenes with a score already run up, shared by the score and finish-screen tests.</summary>
internal static class ScoreFixtures
{
    /// <summary>
    /// 2nd place, 30 coins picked up, 3 kills at 5 coins, place bonus 50/30/20 (30 + 15 + 30 = 75), with 100
    /// coins banked before the race; the place bonus not paid yet.
    /// </summary>
    public static RaceScene SecondPlaceWith75()
    {
        var scene = new RaceScene(3);
        DataManager.SetGems(100);
        var score = scene.Score;
        score.KillCoin = 5;
        score.first3Coins = new List<int> { 50, 30, 20 };
        score.InitScore();
        for (int i = 0; i < 30; i++) score.CollectCoin();
        for (int i = 1; i <= 3; i++)
        {
            scene.Player.KilledAmount = i;
            score.PlayerKilledSomeone();
        }
        scene.Player.currentRacePos = 1;
        return scene;
    }
}
