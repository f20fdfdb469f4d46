/*
 * Tests the race manager against fake racers in a RaceScene: track and field size, difficulty,
 * standings, pacing of the bots, play history, revive and finish. A typical test sets distances
 * and speeds, calls Race.Init, which sorts the field and starts the two routines, then steps time
 * and reads what the fakes recorded. The fakes do not move, so a change in standings comes from a
 * distance the test itself set. In charactersPositions the entries are racers in order of place,
 * with -1 for the player and bot indexes from 0.
 */
using Flume.Game.Core;
using Flume.Game.Race;
using Flume.Game.Progression;

namespace Flume.Game.Tests.Race;

public class RaceManagerTests
{
    /// <summary>
    /// From race 3 on the size stays at 2000 and 20 bots. Mode 2 removes obstacles but not
    /// boosters, as races 2 and 7 show; races 0 and 1 have neither in any case.
    /// </summary>
    [Theory]
    // raceNum, A/B mode, length, bots, obstacles, boosters
    [InlineData(0, 0, 400f, 3, false, false)]
    [InlineData(1, 0, 1200f, 3, false, false)]
    [InlineData(2, 0, 1000f, 10, true, true)]
    [InlineData(3, 0, 2000f, 20, true, true)]
    [InlineData(7, 0, 2000f, 20, true, true)]
    [InlineData(7, 2, 2000f, 20, false, true)]
    [InlineData(2, 2, 1000f, 10, false, true)]
    [InlineData(0, 2, 400f, 3, false, false)]
    public void Race_size_follows_the_race_number_and_noobstacle_keeps_boosters(int raceNum, int mode, float length, int bots, bool obstacles, bool boosters)
    {
        var scene = new RaceScene(0, raceNum: raceNum, abMode: mode);
        // GetRaceSettings comes first because it supplies the race number that the size is worked
        // out from.
        scene.Race.GetRaceSettings();
        scene.Race.CalculateRaceHardness();
        Assert.Equal(raceNum, scene.Race.RaceNum);
        Assert.Equal(length, scene.Race.SceneLength);
        Assert.Equal(bots, scene.Race.BotsAmount);
        Assert.Equal(obstacles, scene.Race.obstaclesEnabled);
        Assert.Equal(boosters, scene.Race.boostersEnabled);
    }

    [Fact]
    public void Override_replaces_the_table_and_a_marketing_build_sets_the_field_size_last()
    {
        var scene = new RaceScene(0, raceNum: 5);
        var race = scene.Race;
        // Race 5 would otherwise get 2000 and 20 bots, so 650 and 6 can only come from the
        // override.
        race.OverwriteHardness = true;
        race.sceneLengthOverwrite = 650f;
        race.botsAmountOverwrite = 6;
        race.GetRaceSettings();
        race.CalculateRaceHardness();
        Assert.Equal((650f, 6), (race.SceneLength, race.BotsAmount));

        MarketingVersionManager.isMarketingversion = true;
        // The marketing bot count beats even the override, 12 instead of 6, while the overridden
        // length of 650 stands.
        DataManager.GetMarketingSettings().botsAmount = 12;
        race.CalculateRaceHardness();
        Assert.Equal((650f, 12), (race.SceneLength, race.BotsAmount));
    }

    [Fact]
    public void A_saved_track_of_another_race_number_is_generated_anew()
    {
        var scene = new RaceScene(0, raceNum: 4);
        // The stored track belongs to race 3 and the current race is 4, so the saved track cannot
        // be reused.
        DataManager.GetRaceSettings().LastGeneratedRaceNum = 3;
        scene.Race.GetRaceSettings();
        Assert.True(scene.Race.generateNewScene);
        // Saving writes the current race number next to the track, so the second GetRaceSettings
        // finds a match and keeps it.
        scene.Race.SaveData();
        Assert.Equal(4, scene.StoredRaceSettings().LastGeneratedRaceNum);
        scene.Race.GetRaceSettings();
        Assert.False(scene.Race.generateNewScene);
    }

    /// <summary>
    /// Mode 0 fits 0.6 plus 0.04 for each win, so four wins give 0.76; mode 3 fits 0.5 plus 0.05,
    /// so four give 0.7.
    /// </summary>
    [Theory]
    // wins in the last ten, A/B mode, base difficulty
    [InlineData(0, 0, 0.6f)]
    [InlineData(4, 0, 0.76f)]
    [InlineData(10, 0, 1f)]
    [InlineData(0, 3, 0.5f)]
    [InlineData(4, 3, 0.7f)]
    public void Base_difficulty_comes_from_the_wins_of_the_last_ten_plays(int wins, int mode, float expected)
    {
        var scene = new RaceScene(2, abMode: mode);
        var history = DataManager.GetRaceSettings().last10Plays;
        history.Clear();
        // Fills in exactly ten plays, the first ones won, before Init reads them. With wins at 4,
        // entries 0 to 3 are true.
        for (int i = 0; i < 10; i++) history.Add(i % 10 < wins);
        scene.Race.Init();
        Assert.Equal(expected, scene.Race.raceDefaultHardness, 5);
    }

    /// <summary>
    /// In mode 0 the hardness falls from 1 to 0 as the gap grows to 0.15 and stays there: 0.075 is
    /// halfway and gives 0.5. Mode 3 falls more slowly, to 0.75 at the same gap, and does not go
    /// under 0.3.
    /// </summary>
    [Theory]
    // gap to the leader (share of the track), A/B mode, leader-distance hardness
    [InlineData(0f, 0, 1f)]
    [InlineData(0.075f, 0, 0.5f)]
    [InlineData(0.15f, 0, 0f)]
    [InlineData(0.3f, 0, 0f)]
    [InlineData(0.075f, 3, 0.75f)]
    [InlineData(0.3f, 3, 0.3f)]
    [InlineData(0.5f, 3, 0.3f)]
    public void A_bot_leading_sets_the_difficulty_and_the_players_catch_up_bonus_from_the_gap(float gap, int mode, float hardness)
    {
        var scene = new RaceScene(2, trackLength: 1000f, raceNum: 3, abMode: mode);
        scene.Player.FollowerDistancePassed = 100f;
        // A gap of 0.075 puts the bot 75 ahead on a track of 1000. For a gap of zero a tiny lead
        // is added, since racers that are level keep their order and the player would stay in
        // front.
        scene.Bots[0].FollowerDistancePassed = 100f + gap * 1000f + (gap == 0f ? 0.001f : 0f);
        scene.Race.Init();

        var race = scene.Race;
        Assert.Equal(0, race.charactersPositions[0]);
        Assert.Equal(hardness, race.playerLeaderDistanceHardness, 3);
        Assert.Equal(hardness * race.raceDefaultHardness, race.totalHardness, 3);
        // The player gains what the hardness loses: at 0.5 it gets half of MaxRaceDifferenceSpeed,
        // and at 1 nothing.
        Assert.Equal((1f - hardness) * race.MaxRaceDifferenceSpeed, scene.Player.raceSpeed, 3);
    }

    [Fact]
    public void Standings_sort_by_distance_and_never_swap_racers_level_with_each_other()
    {
        var scene = new RaceScene(4);
        // Bots 1 and 2 share 80 with the player, so the sort has ties to deal with.
        float[] distances = { 50f, 80f, 80f, 10f };
        for (int i = 0; i < 4; i++) scene.Bots[i].FollowerDistancePassed = distances[i];
        scene.Player.FollowerDistancePassed = 80f;
        scene.Race.Init();
        // Player (−1) started ahead of bots 1 and 2 at the same distance and keeps that order.
        Assert.Equal(new[] { -1, 1, 2, 0, 3 }, scene.Race.charactersPositions);
        Assert.Equal(0, scene.Player.currentRacePos);
        // This is the standings list read the other way round: entry i is the place of bot i, so
        // bot 0 in fourth place reads 3.
        Assert.Equal(new[] { 3, 1, 2, 4 }, scene.Bots.Select(b => b.currentRacePos));

        // Bot 3 moves up past bot 0; the next update comes 0.1 s after the last.
        scene.Bots[3].FollowerDistancePassed = 60f;
        // Three frames are too few for the next update, so the old order must still stand; four
        // more reach it.
        scene.Step(3);
        Assert.Equal(new[] { -1, 1, 2, 0, 3 }, scene.Race.charactersPositions);
        scene.Step(4);
        Assert.Equal(new[] { -1, 1, 2, 3, 0 }, scene.Race.charactersPositions);
        Assert.Equal(new[] { 4, 1, 2, 3 }, scene.Bots.Select(b => b.currentRacePos));
    }

    [Fact]
    public void The_player_alone_leads_and_pacing_asks_nothing_of_absent_bots()
    {
        var scene = new RaceScene(0);
        scene.Player.FollowerDistancePassed = 30f;
        scene.Race.Init();
        // Long enough to pass the 6 s start delay and the 10 s draw, so each of them meets a field
        // without bots.
        scene.RunSeconds(15f);
        Assert.Equal(new[] { -1 }, scene.Race.charactersPositions);
        Assert.Equal(0, scene.Player.currentRacePos);
    }

    [Fact]
    public void Onboarding_hold_moves_the_field_at_the_players_speed_until_the_jumper_bot_jumps()
    {
        // Race 0 in mode 0 begins with the hold. Bot 0 leads by 280, which would normally give the
        // player a catch-up bonus, yet its raceSpeed must stay 0.
        var scene = new RaceScene(3, raceNum: 0);
        scene.Player.FollowerDistancePassed = 20f;
        scene.Player.TotalSpeed = 17f;
        scene.Bots[0].FollowerDistancePassed = 300f;
        scene.Race.Init();
        Assert.Equal(0f, scene.Player.raceSpeed);
        Assert.All(scene.Bots, b => Assert.Equal(17f, b.CopiedSpeed));
        // Bot 1 gets a control angle of 40 and bot 2 gets 0.
        Assert.Equal(40f, scene.Bots[1].DefaultControlAngle);
        Assert.Equal(0f, scene.Bots[2].DefaultControlAngle);

        scene.Race.JumperBotJumped();
        // A different speed from the 17 before, so that 18 on bot 1 proves a fresh copy after the
        // hold ended.
        scene.Player.TotalSpeed = 18f;
        scene.RunSeconds(0.25f);
        Assert.True(scene.Player.raceSpeed > 0f);
        // Past the first 50 m a bot runs at −1.5; near the start it follows the player.
        Assert.Equal(RaceManager.TrailingBotRaceSpeed, scene.Bots[0].raceSpeed);
        Assert.Equal(18f, scene.Bots[1].CopiedSpeed);
    }

    [Fact]
    public void Near_the_start_bots_run_at_1_while_the_player_is_slower_than_10()
    {
        // Race 4 has no onboarding hold. Both bots, at 40 and 0, are within the first 50 and the
        // player's total speed of 8 is below 10, so they get a fixed speed.
        var scene = new RaceScene(2, raceNum: 4);
        scene.Player.FollowerDistancePassed = 10f;
        scene.Player.TotalSpeed = 8f;
        scene.Bots[0].FollowerDistancePassed = 40f;
        scene.Race.Init();
        Assert.Equal(new[] { 1f, 1f }, scene.Bots.Select(b => b.raceSpeed));
        // Null shows that the fixed speed was the last instruction, since a copied speed would
        // still be recorded here.
        Assert.All(scene.Bots, b => Assert.Null(b.CopiedSpeed));
    }

    /// <summary>
    /// In mode 0 race 2 alone changes interactions, for all three bots; in mode 3 it is race 0, and
    /// just the first bot.
    /// </summary>
    [Theory]
    // A/B mode, race number, interaction types given to bots 0, 1, 2 ("-" = untouched)
    [InlineData(0, 0, "- - -")]
    [InlineData(0, 2, "Avoider Disabled Disabled")]
    [InlineData(0, 3, "- - -")]
    [InlineData(3, 0, "Avoider - -")]
    [InlineData(3, 2, "- - -")]
    public void Onboarding_sets_the_first_bots_interactions_by_race(int mode, int raceNum, string expected)
    {
        var scene = new RaceScene(3, raceNum: raceNum, abMode: mode);
        scene.Race.Init();
        // A bot that was never told a type still holds null, which prints as "-".
        Assert.Equal(expected, string.Join(" ", scene.Bots.Select(b => b.IteractionType?.ToString() ?? "-")));
    }

    [Fact]
    public void A_leading_player_pulls_a_far_pack_into_a_file_behind_it_and_makes_it_faster()
    {
        var scene = new RaceScene(3);
        scene.Player.FollowerDistancePassed = 500f;
        scene.Player.raceSpeed = 2f;
        // The nearest bot is 20 behind, far enough for the pack to be pulled up.
        scene.Bots[0].FollowerDistancePassed = 480f;
        scene.Bots[1].FollowerDistancePassed = 470f;
        scene.Bots[2].FollowerDistancePassed = 400f;
        scene.Race.Init();
        // Nothing while the lead is younger than a second, and nothing within 6 s of the start.
        scene.RunSeconds(5.9f);
        Assert.All(scene.Bots, b => Assert.Null(b.RepositionedTo));
        // Brings the total to 6.3 s, just past the 6 s during which the pack is left alone.
        scene.RunSeconds(0.4f);
        // The file starts 13 behind the player and continues at 6.5 apart: 500 - 13 = 487, then
        // 480.5 and 474, in order of place.
        Assert.Equal(new float?[] { 487f, 480.5f, 474f }, scene.Bots.Select(b => b.RepositionedTo));
        // The value fits 10 plus the player's own raceSpeed of 2; with a player at 0 the next test
        // expects 10.
        Assert.All(scene.Bots, b => Assert.Equal(12f, b.raceSpeed));
    }

    [Fact]
    public void A_close_pack_is_not_moved_but_still_sped_up()
    {
        var scene = new RaceScene(2);
        scene.Player.FollowerDistancePassed = 500f;
        // The nearest bot is only 10 behind, and that alone keeps the whole pack in place, even
        // bot 1, which is 200 behind.
        scene.Bots[0].FollowerDistancePassed = 490f;
        scene.Bots[1].FollowerDistancePassed = 300f;
        scene.Race.Init();
        scene.RunSeconds(6.5f);
        Assert.All(scene.Bots, b => Assert.Null(b.RepositionedTo));
        Assert.All(scene.Bots, b => Assert.Equal(10f, b.raceSpeed));
    }

    /// <summary>
    /// Three bots and the player make four racers, the fewest with a fourth place. Two bots leave
    /// that place empty, and a share of 0.8 is too late in the track.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f, true)]
    [InlineData(2, 0.2f, false)]
    [InlineData(3, 0.8f, false)]
    public void Land_ahead_drops_only_the_fourth_placed_bot_and_only_early_in_the_track(int bots, float share, bool expectDrops)
    {
        // The drop is drawn at random, so the seed is fixed; with another seed the expected drops
        // are not certain.
        var scene = new RaceScene(bots, trackLength: 1000f, seed: 7);
        scene.Player.FollowerDistancePassed = share * 1000f;
        // The bots sit 2, 3 and 4 behind the player, close enough not to be pulled up, and keep
        // those places for the whole run.
        for (int i = 0; i < bots; i++) scene.Bots[i].FollowerDistancePassed = share * 1000f - 2f - i;
        scene.Race.Init();
        scene.RunSeconds(120f);
        int drops = scene.Bots.Sum(b => b.LandAheadCount);
        if (expectDrops)
        {
            Assert.True(drops > 0);
            // Standings: player, bot 0, bot 1, bot 2: the 4th place is bot 2.
            Assert.Equal(drops, scene.Bots[2].LandAheadCount);
            // 120 s hold at most twelve draws at one every 10 s.
            Assert.True(drops <= 12, "one draw every 10 s at most");
        }
        else Assert.Equal(0, drops);
    }

    [Fact]
    public void A_short_history_is_padded_with_losses_and_stored()
    {
        var scene = new RaceScene(1);
        // Must be set before Init, which fills the list up to ten. The losses go after the
        // existing entries, so recent plays keep their position at the front.
        DataManager.GetRaceSettings().last10Plays = new List<bool> { true, true };
        scene.Race.Init();
        var expected = new[] { true, true, false, false, false, false, false, false, false, false };
        Assert.Equal(expected, scene.Race.last10Games);
        // Reads the stored copy, which shows that the padded list was saved and not just held in
        // memory.
        Assert.Equal(expected, scene.StoredRaceSettings().last10Plays);
    }

    [Fact]
    public void A_long_history_is_cut_to_ten_at_the_next_play()
    {
        var scene = new RaceScene(1);
        DataManager.GetRaceSettings().last10Plays = Enumerable.Repeat(true, 13).ToList();
        scene.Race.Init();
        // Init pads a short list but leaves a long one alone; the cut comes with the next recorded
        // play.
        Assert.Equal(13, scene.Race.last10Games.Count);
        scene.Race.GameOver();
        var stored = scene.StoredRaceSettings().last10Plays;
        Assert.Equal(10, stored.Count);
        // The new loss goes in at the front and the surplus drops off the back, leaving one loss
        // followed by nine wins.
        Assert.False(stored[0]);
        Assert.All(stored.Skip(1), Assert.True);
    }

    [Fact]
    public void A_game_over_then_a_revive_and_a_win_adds_a_loss_and_a_win_and_counts_the_race_once()
    {
        var scene = new RaceScene(2, raceNum: 4);
        // Loads race number 4 first, because the checks below follow how it is counted.
        scene.Race.GetRaceSettings();
        scene.Race.Init();
        scene.Race.GameOver();
        // A game over records the loss but does not advance the race number.
        Assert.Equal(4, scene.StoredRaceSettings().RaceNum);
        scene.Race.ReviveScene();
        scene.Player.FollowerDistancePassed = 900f;
        // The standings are updated at intervals, so some frames must pass before the player's 900
        // puts it first for the finish.
        scene.Step(7);
        scene.Race.RaceFinished(false);

        var stored = scene.StoredRaceSettings();
        // Newest first: the win after the revive, then the loss before it.
        Assert.Equal(new[] { true, false }, stored.last10Plays.Take(2));
        Assert.Equal(10, stored.last10Plays.Count);
        // Goes up by one, from 4 to 5, although two results were recorded.
        Assert.Equal(5, stored.RaceNum);
        Assert.True(scene.Race.isPlayerFirst);
    }

    [Fact]
    public void In_smartbots_every_finish_counts_as_a_win_and_a_game_over_as_a_loss()
    {
        var scene = new RaceScene(2, abMode: ABModes.SmartBots);
        // The bot leads, so the player finishes second; the play still has to be recorded as won
        // in this mode.
        scene.Bots[0].FollowerDistancePassed = 900f;
        scene.Race.Init();
        scene.Race.RaceFinished(false);
        Assert.False(scene.Race.isPlayerFirst);
        Assert.True(scene.Race.last10Games[0]);
        scene.Race.GameOver();
        Assert.False(scene.Race.last10Games[0]);
    }

    [Fact]
    public void Entering_the_pool_after_two_bots_finished_places_the_player_third()
    {
        var scene = new RaceScene(4);
        scene.Player.FollowerDistancePassed = 995f;
        float[] distances = { 990f, 985f, 700f, 600f };
        for (int i = 0; i < 4; i++) scene.Bots[i].FollowerDistancePassed = distances[i];
        // By distance the player leads here, so the third place below can only come from the
        // finish times.
        scene.Race.Init();
        Assert.Equal(-1, scene.Race.charactersPositions[0]);

        scene.Player.RaceFinishTime = 80f;
        scene.Bots[2].FinishedRace = true;
        scene.Bots[2].RaceFinishTime = 79f;
        // Finishing at the very same time ranks the bot ahead.
        scene.Bots[3].FinishedRace = true;
        scene.Bots[3].RaceFinishTime = 80f;
        scene.Bots[1].FinishedRace = true;
        scene.Bots[1].RaceFinishTime = 80.5f;
        // With true, bots that have finished are ranked by time. Bot 2 at 79 and bot 3, level at
        // 80, go ahead of the player; bot 1 at 80.5 does not, and neither does bot 0, which has
        // not finished in spite of its 990.
        scene.Race.RaceFinished(true);

        Assert.Equal(2, scene.Race.charactersPositions.IndexOf(-1));
        // Re-ranking must neither lose nor duplicate a racer: four bots and the player.
        Assert.Equal(5, scene.Race.charactersPositions.Count);
        Assert.False(scene.Race.isPlayerFirst);
        // The place bonus and the finish row go by the finish placing.
        Assert.Equal(2, scene.Player.currentRacePos);
    }

    [Fact]
    public void Reaching_the_end_of_the_last_tube_keeps_the_standings()
    {
        var scene = new RaceScene(2);
        scene.Player.FollowerDistancePassed = 995f;
        scene.Bots[0].FollowerDistancePassed = 990f;
        scene.Bots[0].FinishedRace = true;
        scene.Bots[0].RaceFinishTime = 1f;
        scene.Race.Init();
        // With false the order from Init stands, though bot 0 is already marked as finished.
        scene.Race.RaceFinished(false);
        Assert.Equal(new[] { -1, 0, 1 }, scene.Race.charactersPositions);
        Assert.True(scene.Race.isPlayerFirst);
    }

    [Fact]
    public void Revive_puts_the_player_and_the_bots_on_the_tube_back_and_leaves_the_flyers()
    {
        var scene = new RaceScene(3);
        scene.Player.FollowerDistancePassed = 300f;
        scene.Bots[0].FollowerDistancePassed = 320f;
        scene.Bots[1].FollowerDistancePassed = 310f;
        scene.Bots[2].FollowerDistancePassed = 250f;
        scene.Race.Init();
        Assert.Equal(new[] { 0, 1, -1, 2 }, scene.Race.charactersPositions);

        // Bot 1 is in the air when the status is recorded, and that is what excludes it from the
        // revive.
        scene.Bots[1].characterStatus = Flume.Game.Racers.CharController.CharacterStatus.BumpedJump;
        scene.Race.RecordGameStatus();
        // Recorded at the jump: distance 300 and place index 2, with a status for each of the
        // three bots.
        Assert.Equal((300f, 2), (scene.Race.PlayerPositionBeforeJump, scene.Race.playerRacePosBeforeJump));
        Assert.Equal(3, scene.Race.BotsStatusesAtJump.Count);

        // The player falls; meanwhile bot 2 overtakes everyone and bot 1 (in the air) falls back.
        scene.Player.FollowerDistancePassed = 280f;
        // The distances change after the recording, so the revive has something to undo: bots 2
        // and 0 pass the player and bot 1 drops to last.
        scene.Bots[2].FollowerDistancePassed = 400f;
        scene.Bots[1].FollowerDistancePassed = 100f;
        scene.Bots[0].FollowerDistancePassed = 380f;
        scene.Step(7);
        Assert.Equal(new[] { 2, 0, -1, 1 }, scene.Race.charactersPositions);

        scene.Race.ReviveScene();
        Assert.Equal(300f, scene.Player.RevivedAt);
        // Bots 0 and 2 return to the recorded 320 and 250, while bot 1 keeps its later 100.
        Assert.Equal(new[] { 320f, 100f, 250f }, scene.Bots.Select(b => b.FollowerDistancePassed));
        Assert.Equal(new[] { 1, 0, 1 }, scene.Bots.Select(b => b.ReviveCount));
        // Every racer is listed once; the routines run again and sort the field by distance.
        Assert.Equal(new[] { -1, 0, 1, 2 }, scene.Race.charactersPositions.OrderBy(i => i));
        // Sorted again from the restored distances: bot 0 at 320, the player at 300, bot 2 at 250
        // and bot 1 at 100.
        Assert.Equal(new[] { 0, -1, 2, 1 }, scene.Race.charactersPositions);
        Assert.True(scene.Race.RaceManagerRoutineC.IsRunning);
        Assert.True(scene.Race.CheckCharsPositionsRoutineC.IsRunning);
    }

    [Fact]
    public void Stop_ends_both_routines_and_the_standings_stay_as_they_were()
    {
        var scene = new RaceScene(1);
        scene.Bots[0].FollowerDistancePassed = 5f;
        scene.Race.Init();
        scene.Race.StopRaceManager();
        // The player now passes the bot's 5, so a routine still running would swap them within the
        // second that follows.
        scene.Player.FollowerDistancePassed = 50f;
        scene.RunSeconds(1f);
        Assert.Equal(new[] { 0, -1 }, scene.Race.charactersPositions);
        Assert.False(scene.Race.RaceManagerRoutineC.IsRunning);
    }

    [Fact]
    public void Bots_name_labels_are_checked_for_every_bot_in_the_standings()
    {
        var scene = new RaceScene(3);
        scene.Race.Init();
        scene.Race.CheckBotsNameVisibility();
        // Exactly one check for each bot, so neither Init nor a repeated entry in the standings
        // may add another.
        Assert.All(scene.Bots, b => Assert.Equal(1, b.VisibilityChecks));
    }

    [Fact]
    public void Reset_forgets_only_the_race_record_and_quits()
    {
        var scene = new RaceScene(0);
        // Records a play and then sets 42 gems, so the reset has something to forget and something
        // it must leave.
        scene.Race.UpdateLast10Plays(true, false);
        DataManager.SetGems(42);
        scene.Race.resetData();
        Assert.False(scene.World.Store.HasKey("RaceSettings"));
        // The fallback is 0, so reading 42 proves that the gems entry itself survived.
        Assert.Equal(42, scene.World.Store.GetInt("Gems", 0));
        Assert.True(scene.World.IsQuitting);
    }
}
