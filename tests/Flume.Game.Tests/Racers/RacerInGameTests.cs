/*
 * Runs racers through the full game, with its real tracks, tuning and menus, where the scene-based
 * tests use a bare tube. One test follows a player from the start through a throw and a landing to
 * the pool, one replays a rival's side hit in different races, and one goes through a game over
 * and a revive. They drive the game by its button handlers and by swipes, then wait in game time
 * for each state, so the order of the waits matters.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.Core;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class RacerInGameTests
{
    [Fact]
    public void Through_the_real_game_the_player_rides_is_swiped_out_lands_on_the_track_again_and_finishes_in_the_pool()
    {
        var game = new TestGame(seed: 3, dev: true);
        game.RunToMenu();
        game.GameManager.GameStartBtn();
        var player = game.GameManager.playerController;
        var racer = player.characterController;
        game.RunToGo();
        game.RunSeconds(1f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.True(racer.TubeAtBottomExists, "the placement ray misses the real tube");
        // The follower is at the tube's axis, so this distance says the body is riding on the wall
        // and not floating inside or lying outside.
        Assert.InRange((racer.charRigidContainer.Position - racer.FollowerGO.Position).Length(), 3.5f, 4.2f);

        Assert.True(game.SwipeUntilThrown(player), "the swipe never threw the racer out");
        // Saved at the throw so that the progress check after landing has a fixed starting point.
        float jumpedAt = racer.pathFollower.FollowerDistancePassed;

        Assert.True(game.RunUntil(() => racer.characterStatus == CharacterStatus.OnTube, 4f), "never landed");
        Assert.True(racer.pathFollower.m_IsFollowing);
        Assert.True(player.LastAirTime > 0.5f);
        game.RunSeconds(1f);
        Assert.True(racer.pathFollower.FollowerDistancePassed > jumpedAt + 20f);

        Assert.True(game.RunUntil(() => game.GameManager.FinishedRaces == 1, 60f), "the race never finished");
        var pool = game.GameManager.poolController;
        // Not every finish need have a pool with water, so the dive is checked only where both
        // exist.
        if (pool.Exists() && pool.PoolWater.Exists())
        {
            var rigid = racer.charRigidController;
            // Waits for the dive to start before waiting for it to end: the second condition alone
            // would already be true before the racer reached the water.
            Assert.True(game.RunUntil(() => rigid.PoolWaterEnteredRoutineC.IsRunning, 10f), "never dived");
            Assert.True(game.RunUntil(() => !rigid.PoolWaterEnteredRoutineC.IsRunning, 10f), "never surfaced");
            Assert.Equal(pool.PoolWater.Transform.Position.Y - 0.1f, racer.charRigidContainer.Position.Y, 2);
        }
    }

    /// <summary>
    /// The race number counts from 0, so 2 is the third race. The rows change one thing at a time
    /// from the first: the race, then the wall the player rides.
    /// </summary>
    [Theory]
    [InlineData(2, 45f, true)]   // race #3, riding up the wall the bot pushes towards: thrown out
    [InlineData(0, 45f, false)]  // the first race: a third of the bot's force never lifts the wall limit
    [InlineData(2, -40f, false)] // riding up the other wall: pushed across the tube, kept in
    public void With_the_games_tuning_a_rivals_side_hit_throws_out_a_player_high_on_the_wall_from_race_3_on(int raceNum, float playerAngle, bool thrown)
    {
        var game = Track.Environments.EnvironmentGame.Start(raceNum);
        var gm = game.GameManager;
        gm.GameStartBtn();
        game.RunToGo();
        game.RunSeconds(1f);
        var player = gm.playerController.characterController;
        var bot = gm.botManager.botControllers[0].characterController;
        for (int i = 0; i < 20; i++)
        {
            // Set again before each step, so the angle holds while the body rolls up the wall.
            player.SetCurrentRot(playerAngle, false);
            game.Step();
        }
        // Riding this high must not throw the player out by itself, or the launch below could not
        // be put down to the hit.
        Assert.Equal(CharacterStatus.OnTube, player.characterStatus);

        // The bot on the player's left, sliding sideways faster: it wins the side contact and pushes the player
        // towards increasing angle, up the wall it already rides.
        var body = player.charRigidContainer;
        bot.charRigidContainer.Position = body.Position - body.Right * 0.8f;
        player.velocity = body.TransformDirection(new Vector3(0f, 0f, 20f));
        // Both move forward at 20 and differ only in the bot's 6 sideways, which makes this a side
        // contact rather than one from behind.
        bot.velocity = body.TransformDirection(new Vector3(6f, 0f, 20f));
        // Reported by hand instead of waiting for the physics to find the contact, so positions
        // and speeds are exactly those set above.
        gm.charsIteractionManager.PlayerBotCollided(bot.charRigidController);
        Assert.Equal(CharIteractionStatus.BumpedToRight, player.characterIteractionStatus);

        // Gives back whether the player left in time; in the two rows that expect no throw, the
        // whole second passes with the player still on the tube.
        bool left = game.RunUntil(() => player.characterStatus != CharacterStatus.OnTube, 1f);
        Assert.Equal(thrown, left);
        if (thrown)
        {
            Assert.Equal(CharacterStatus.BumpedJump, player.characterStatus);
            Assert.Equal(1, gm.raceManager.Tally.Launches(Flume.Game.Race.LaunchCause.Bump));
        }
    }

    [Fact]
    public void Through_the_real_game_a_player_who_falls_into_the_game_over_volume_is_revived_riding_the_tube_before_the_jump()
    {
        var game = new TestGame(seed: 5, dev: true);
        var gm = game.GameManager;
        game.RunToMenu();
        gm.GameStartBtn();
        var player = gm.playerController;
        var racer = player.characterController;
        game.RunToGo();
        game.RunSeconds(3f);
        Assert.True(game.SwipeUntilThrown(player), "the swipe never threw the racer out");
        float jumpedAt = racer.pathFollower.FollowerDistancePassed;

        // Down into the void below the track: the game-over volume ends the race.
        racer.charRigidContainer.Position += new Vector3(0f, -300f, 0f);
        Assert.True(game.RunUntil(() => gm.GameOverPanel.ActiveSelf, 3f), "the fall never ended in a game over");
        // The game over has stopped the racer and parked its follower before the start, so the
        // revive must use a remembered jump distance and not the current one.
        Assert.True(racer.pathFollower.FollowerDistancePassed < 0f);

        gm.ReviveBtnClicked();
        game.Step();
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.True(racer.pathFollower.m_IsFollowing);
        // Back where it jumped (10 units earlier past the first 100), one frame on.
        float expected = jumpedAt > 100f ? jumpedAt - 10f : jumpedAt;
        Assert.InRange(racer.pathFollower.FollowerDistancePassed, expected, expected + 1f);
        game.RunSeconds(1f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.True(racer.TubeAtBottomExists, "revived away from the tube");
        Assert.InRange((racer.charRigidContainer.Position - racer.FollowerGO.Position).Length(), 3.5f, 4.2f);
        // After a step back of 10 units, being 5 past the jump means about 15 units ridden in the
        // second since the revive, so the racer is moving again.
        Assert.True(racer.pathFollower.FollowerDistancePassed > jumpedAt + 5f);
        Assert.True(GameManager.GameStarted);
        Assert.False(gm.GameOverPanel.ActiveSelf);
    }
}
