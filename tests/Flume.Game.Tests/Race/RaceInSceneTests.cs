/*
 * Plays a race on autopilot from a fixed seed and compares the race manager's standings with the
 * racers' own positions and the score display. It waits for the start, runs 8 more seconds, and
 * then uses StandingsAgree to find a moment when list and racers match before reading the display.
 */
using Flume.Game.Core;
using Flume.Game.Race;

namespace Flume.Game.Tests.Race;

public class RaceInSceneTests
{
    [Fact]
    public void In_a_real_race_the_standings_hold_every_racer_once_and_every_display_follows_them()
    {
        var game = new TestGame(seed: 4, autoplay: true, fromRace: 2);
        var gm = game.GameManager;
        Assert.True(game.RunUntil(() => GameManager.GameStarted && gm.GamePanel.ActiveSelf, 30f), "the race never started");
        game.RunSeconds(8f);

        var race = gm.raceManager;
        int bots = gm.botManager.botControllers.Count;
        Assert.Equal(race.BotsAmount, bots);
        // The list holds bot indices, with -1 for the player. With 3 bots it must sort to -1, 0,
        // 1, 2, so a missing or doubled racer fails.
        Assert.Equal(Enumerable.Range(-1, bots + 1), race.charactersPositions.OrderBy(id => id));

        // Right after a standings update every racer holds the standing the list gives it.
        Assert.True(game.RunUntil(() => StandingsAgree(gm), 1f), "racers disagree with the standings");
        int place = gm.playerController.currentRacePos;
        Assert.Equal(RacePlaces.Text(place), gm.scoreManager.PlayerPosTexts[0].Content);
        // Place 0 is the lead, where the leader's slider is hidden.
        Assert.Equal(place != 0, gm.scoreManager.LeaderSlider.GameObject.ActiveSelf);
        float share = gm.playerController.characterController.pathFollower.FollowerDistancePassed / gm.sceneManager.SpawnedSceneLength;
        Assert.Equal(share, gm.scoreManager.PlayerSlider.Value, 2);
        Assert.InRange(race.totalHardness, 0f, 1f);
    }

    private static bool StandingsAgree(GameManager gm)
    {
        // A racer's place is its index in this list: for 2, -1, 0 bot 2 holds 0, the player 1 and
        // bot 0 2.
        var list = gm.raceManager.charactersPositions;
        if (gm.playerController.currentRacePos != list.IndexOf(-1)) return false;
        var bots = gm.botManager.botControllers;
        for (int k = 0; k < bots.Count; k++)
            if (bots[k].currentRacePos != list.IndexOf(k)) return false;
        return true;
    }
}
