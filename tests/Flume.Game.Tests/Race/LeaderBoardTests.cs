/*
 * Covers signing in to the leaderboard, keeping the best score and reporting it when a revive is
 * declined. Most tests go through AtMenu, which passes the fake services' settings into the game
 * before it starts, and DeclineRevive, which plays into a game over and presses revive with no
 * video available. Their asserts read the fakes' recorded calls and log lines. The best score test
 * uses a bare RaceScene instead.
 */
using Flume.Game.Core;

namespace Flume.Game.Tests.Race;

public class LeaderBoardTests
{
    /// <summary>
    /// The settings go through the constructor because sign-in happens before the first frame;
    /// changing them afterwards would be too late.
    /// </summary>
    private static TestGame AtMenu(Action<Engine.Services.Fakes.FakeServices>? configure = null) =>
        new TestGame(configure: configure).RunToMenu();

    // A game over with no rewarded video to be had: pressing revive declines it.
    private static void DeclineRevive(TestGame game)
    {
        // Needs a game at its menu and RewardedVideoAvailable set to false beforehand. The calls
        // follow the course of a real loss: start, play a little, lose, answer the offer.
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunSeconds(2f);
        gm.PreGameOver();
        gm.GameOver();
        gm.ReviveBtnClicked();
    }

    [Theory]
    [InlineData(true, "Authenticated, checking achievements")]
    [InlineData(false, "Failed to authenticate leaderboard")]
    public void The_player_is_signed_in_before_the_first_frame_and_the_answer_logged(bool succeeds, string line)
    {
        var game = AtMenu(f => f.Leaderboard.SignInSucceeds = succeeds);
        Assert.Equal("SignIn", game.Fakes.Leaderboard.Calls[0]);
        Assert.Contains(line, game.Fakes.Log.Infos);
        Assert.Equal(succeeds, game.GameManager.leaderBoardManager.IsAuthenticated);
    }

    [Fact]
    public void A_finished_race_raises_the_best_score_to_its_total_and_never_lowers_it()
    {
        var scene = new RaceScene(3);
        var score = scene.Score;
        score.first3Coins = new List<int> { 50, 30, 20 };
        score.InitScore();
        // 25 coins plus 50 for first place make the total of 75.
        for (int i = 0; i < 25; i++) score.CollectCoin();
        scene.Player.currentRacePos = 0;
        Assert.Equal(75, score.PlayerRacePositionBonusCoins());
        Assert.Equal(75, DataManager.GetBestScore());
        Assert.Equal(75, scene.World.Store.GetInt("BestScore"));

        score.InitScore();
        // Index 5 lies past the three bonuses, so the bonus is 0; the new race total is also 0,
        // and the best score must remain 75.
        scene.Player.currentRacePos = 5;
        Assert.Equal(0, score.PlayerRacePositionBonusCoins());
        Assert.Equal(75, DataManager.GetBestScore());
    }

    [Fact]
    public void Declining_a_revive_reports_the_best_score_then_opens_the_menu()
    {
        var game = AtMenu(f => f.Publisher.RewardedVideoAvailable = false);
        DataManager.SetBestScore(412);
        // Drops the start-up lines so that the log check sees only what the declined revive wrote.
        game.Fakes.Log.Clear();

        DeclineRevive(game);

        Assert.Equal("ReportScore(412, brimloftleaderboard)", game.Fakes.Leaderboard.Calls[^1]);
        Assert.Equal(new[] { "Reporting score 412 on leaderboard brimloftleaderboard", "Reported score successfully" },
            game.Fakes.Log.Infos.Where(l => l.Contains("score", StringComparison.Ordinal)));
        Assert.False(game.GameManager.GameInitialized);
    }

    [Fact]
    public void A_failed_report_is_only_logged_and_the_next_declined_revive_reports_again()
    {
        var game = AtMenu(f =>
        {
            f.Publisher.RewardedVideoAvailable = false;
            f.Leaderboard.ReportSucceeds = false;
        });
        DeclineRevive(game);
        Assert.Contains("Failed to report score", game.Fakes.Log.Infos);
        // A failed report must not raise a warning, just the informational line.
        Assert.Empty(game.Fakes.Log.Warnings);
        // The game goes on: the next race is prepared and its menu opens.
        game.RunToMenu();

        game.Fakes.Leaderboard.ReportSucceeds = true;
        DeclineRevive(game);
        // One report for each declined revive: the failed one is not repeated in between.
        Assert.Equal(2, game.Fakes.Leaderboard.Calls.Count(c => c.StartsWith("ReportScore", StringComparison.Ordinal)));
        Assert.Contains("Reported score successfully", game.Fakes.Log.Infos);
    }
}
