/*
 * Checks the finish table: which racers its eight rows show, the kills and coins they list, the
 * marker, the ribbon and the pulse of the player's row. Each test sets distances, calls Race.Init
 * to sort the field and then Race.RaceFinished to fill the rows. The pulse tests also show the
 * panel and step frames, because the scale changes over time. Kills turns a row's label back into
 * a number for the comparisons.
 */
using System.Numerics;
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class FinishTableTests
{
    /// <summary>
    /// The label has a one-character prefix, as in "x2", which is cut off before parsing.
    /// </summary>
    private static int Kills(LeaderBoardPosUI row) => int.Parse(row.KillsAmount.Content[1..]);

    // A player in 3rd place with 2 kills among five bots.
    private static RaceScene ThirdOfSix()
    {
        // Two bots are ahead of the player's 700 and three behind, giving index 2 in the
        // standings. The distances must be set before Init, which sorts by them.
        var scene = new RaceScene(5);
        float[] distances = { 900f, 880f, 500f, 400f, 300f };
        for (int i = 0; i < 5; i++) scene.Bots[i].FollowerDistancePassed = distances[i];
        scene.Player.FollowerDistancePassed = 700f;
        scene.Player.KilledAmount = 2;
        scene.Race.Init();
        scene.Score.InitScore();
        return scene;
    }

    [Fact]
    public void Rows_show_the_standings_with_the_player_highlighted_and_the_rest_hidden()
    {
        var scene = ThirdOfSix();
        // Half speed here, so the panel animation must run at 1 / 0.5 = 2 to keep its real-time
        // pace, as asserted at the end.
        scene.World.Time.TimeScale = 0.5f;
        scene.Race.RaceFinished(false);
        var rows = scene.Race.leaderBoardPosUIs;
        Assert.Equal(8, rows.Length);
        Assert.Equal(new[] { true, true, true, true, true, true, false, false }, rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, true, false, false, false }, rows.Take(6).Select(r => r.PlayerOutlineBG.ActiveSelf));
        Assert.Equal(new[] { "Bot0", "Bot1", "Player", "Bot2", "Bot3", "Bot4" }, rows.Take(6).Select(r => r.Nickname.Content));
        Assert.Same(rows[2].Transform.Parent, scene.Race.PlayerLeaderboardContainer);

        // The player's row: the race total with the 3rd-place bonus, and its own kills.
        var first3 = scene.Score.first3Coins;
        // The kills were set directly and no coin was collected, so the total holds nothing but
        // the place bonus.
        Assert.Equal(first3[2].ToString(), rows[2].CoinsAmount.Content);
        Assert.Equal("x2", rows[2].KillsAmount.Content);
        int killCoin = scene.Score.KillCoin;
        // Index 2 is the player's row and is left out, as bots' figures are drawn by other rules.
        foreach (int i in new[] { 0, 1, 3, 4, 5 })
        {
            int kills = Kills(rows[i]);
            Assert.InRange(kills, 1, 4);
            int fixedPart = kills * killCoin + (i < 3 ? first3[i] : 0);
            // A bot's coins are its kills times the kill value, a bonus for the first three
            // places, and a varying extra of 0 to 19.
            Assert.InRange(int.Parse(rows[i].CoinsAmount.Content), fixedPart, fixedPart + 19);
        }

        // Exactly one marker, on the highest row with the most kills.
        int most = rows.Take(6).Max(Kills);
        int marked = Array.FindIndex(rows, r => r.MaxKillsContainer.ActiveSelf);
        // FindIndex returns the first match, so among rows tied on kills the highest one must hold
        // the marker.
        Assert.Equal(Array.FindIndex(rows, r => r.GameObject.ActiveSelf && Kills(r) == most), marked);
        Assert.Single(rows, r => r.MaxKillsContainer.ActiveSelf);

        Assert.False(scene.Race.VictoryLenta.ActiveSelf);
        Assert.Equal(2f, scene.Race.raceFinishedPanelAnim.Speed);
        Assert.Equal("0", scene.Score.FinishedPanelTotalCoinsText.Content);
    }

    [Fact]
    public void A_winner_gets_the_ribbon_and_a_field_larger_than_the_table_shows_its_top()
    {
        var scene = new RaceScene(12);
        // Bot 11 is the farthest bot at 111, so it takes second place. With the player that makes
        // 13 racers for 8 rows, and none may stay hidden.
        for (int i = 0; i < 12; i++) scene.Bots[i].FollowerDistancePassed = 100f + i;
        scene.Player.FollowerDistancePassed = 500f;
        scene.Race.Init();
        scene.Race.RaceFinished(false);
        Assert.True(scene.Race.isPlayerFirst);
        Assert.True(scene.Race.VictoryLenta.ActiveSelf);
        Assert.All(scene.Race.leaderBoardPosUIs, r => Assert.True(r.GameObject.ActiveSelf));
        Assert.Equal("Bot11", scene.Race.leaderBoardPosUIs[1].Nickname.Content);
    }

    /// <summary>
    /// Seven kills still belong to the lower range, 1 to 4; the eighth raises the top to 6.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(8, 6)]
    public void Bots_kills_range_higher_when_the_player_killed_more_than_seven(int playerKills, int most)
    {
        var scene = new RaceScene(10);
        for (int i = 0; i < 10; i++) scene.Bots[i].FollowerDistancePassed = 100f + i;
        scene.Player.KilledAmount = playerKills;
        scene.Race.Init();
        var seen = new List<int>();
        // Ten finishes give at least 70 bot rows, enough draws for both ends of the range to turn
        // up.
        for (int race = 0; race < 10; race++)
        {
            scene.Race.RaceFinished(false);
            seen.AddRange(scene.Race.leaderBoardPosUIs.Where(r => !r.isplayer).Select(Kills));
        }
        Assert.Equal(1, seen.Min());
        Assert.Equal(most, seen.Max());
    }

    [Fact]
    public void The_players_row_pulses_in_real_time_even_in_slow_motion_and_the_others_stay_still()
    {
        var scene = ThirdOfSix();
        scene.Race.RaceFinished(false);
        scene.World.Time.TimeScale = 0.1f;
        scene.ShowFinishPanel();
        var rows = scene.Race.leaderBoardPosUIs;
        var player = rows[2];
        float low = float.MaxValue, high = float.MinValue;
        for (int frame = 0; frame < 240; frame++)
        {
            scene.Step();
            float s = player.Transform.LocalScale.X;
            // The expected scale is computed from unscaled time, so a pulse driven by the slowed
            // game clock would drift away from it.
            Assert.Equal(player.PulseScale(scene.World.Time.UnscaledTime), s, 5);
            Assert.Equal(new Vector3(s), player.Transform.LocalScale);
            low = MathF.Min(low, s);
            high = MathF.Max(high, s);
        }
        // Across the 240 frames the pulse has to come close to both of its ends, 1 and 1.1.
        Assert.InRange(low, 1f, 1.01f);
        Assert.InRange(high, 1.09f, 1.1f);
        Assert.All(rows.Where(r => r != player && r.GameObject.ActiveSelf), r => Assert.Equal(Vector3.One, r.Transform.LocalScale));
    }

    [Fact]
    public void A_row_that_showed_the_player_stops_pulsing_when_it_shows_a_bot()
    {
        var scene = ThirdOfSix();
        scene.Race.RaceFinished(false);
        scene.ShowFinishPanel();
        // Lets the pulse run on row 2 before the rows are filled again.
        scene.Step(20);
        scene.FinishPanel.SetActive(false);
        // 950 beats the leading bot's 900, so the player moves to row 0 and row 2 goes to a bot,
        // whose scale must be back at exactly 1.
        scene.Player.FollowerDistancePassed = 950f;
        scene.Race.Init();
        scene.Race.RaceFinished(false);
        scene.ShowFinishPanel();
        scene.Step(5);
        Assert.Equal(Vector3.One, scene.Race.leaderBoardPosUIs[2].Transform.LocalScale);
        Assert.True(scene.Race.leaderBoardPosUIs[0].isplayer);
    }
}
