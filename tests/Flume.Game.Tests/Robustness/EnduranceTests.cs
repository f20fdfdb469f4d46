/*
 * Plays three autoplayed races in one game and checks after each that the track manager's list
 * holds no destroyed follower.
 */
using Flume.Engine;

namespace Flume.Game.Tests.Robustness;

// What one race leaves behind must go with the next reset: boosters, bots and their followers.
public class EnduranceTests
{
    [Fact]
    public void Races_with_boosters_leave_no_destroyed_follower_with_the_track_manager()
    {
        var game = new TestGame(seed: 5, autoplay: true, fromRace: 3);
        var gm = game.GameManager;
        var track = gm.sceneManager;
        int boosterFollowersSeen = 0;
        for (int race = 0; race < 3; race++)
        {
            Assert.True(game.RunUntil(() => gm.GameInitialized, 60f), "the race did not start");
            Assert.True(game.RunUntil(() =>
            {
                // A follower without a charController counts as a booster's; the maximum is kept
                // because boosters may be gone by the end.
                boosterFollowersSeen = Math.Max(boosterFollowersSeen, track.pathFollowers.Count(f => f.Exists() && f.charController == null));
                return !gm.GameInitialized;
            }, 400f), "the race did not end");
            game.Step();
            Assert.All(track.pathFollowers, f => Assert.True(f.Exists(), "a destroyed follower is still registered"));
        }
        // Guards against a run in which no booster appeared and the checks above proved nothing.
        Assert.True(boosterFollowersSeen > 0, "no booster rode in these races");
    }
}
