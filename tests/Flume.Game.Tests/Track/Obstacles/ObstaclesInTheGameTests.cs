/*
 * Checks obstacles and boosters inside a whole running game started by EnvironmentGame, where the
 * race set-up, the player and the track's own timer do what the smaller scenes set by hand. The
 * tests start race 3, then step or run the game and look up the results by tag or component. They
 * cover placing and clearing obstacles, the cohort without them, the booster's pace against a real
 * player, the size of the pool and a booster that starts itself.
 */
using System.Numerics;
using Flume.Game.Track;
using Flume.Game.Tests.Track.Environments;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track.Obstacles;

public class ObstaclesInTheGameTests
{
    [Fact]
    public void ARaceWithObstacles_GetsThemOnItsTubeWalls_AndTheResetClearsThem()
    {
        var game = EnvironmentGame.Start(raceNum: 3);
        Assert.True(game.GameManager.raceManager.obstaclesEnabled);
        var placed = game.World.FindGameObjectsWithTag(ObstacleContent.ObstacleContainerTag);
        Assert.NotEmpty(placed);

        var chain = game.GameManager.sceneManager.tubeSceneControllers;
        float radius = TrackContent.ReadData(game.Context.Data).tube.radius;
        foreach (var go in placed)
        {
            // On the wall of the open segment it was dropped on: the tube's radius from that segment's centre line.
            var p = go.Transform.Position;
            // Project finds the nearest place on a segment's centre line and Evaluate turns it
            // into a point. Closed segments are left out, as obstacles belong on open ones.
            float nearest = chain.Where(s => s.ObstaclesAvailable)
                .Min(s => Vector3.Distance(p, s.splineComputer.Evaluate(s.splineComputer.Project(p, out _)).Position));
            // The minimum over several segments can only lower the distance, never raise it, and
            // the band is wider inwards than outwards.
            Assert.InRange(nearest, radius - 0.4f, radius + 0.1f);
        }

        game.GameManager.OpenMenu();
        game.Step();
        // The references were taken before the menu opened, so this tests the very objects placed,
        // one step after the reset.
        Assert.All(placed, go => Assert.True(go.IsDestroyed));
    }

    [Fact]
    public void InTheNoObstacleCohort_NoneArePlaced()
    {
        // The same race number gets obstacles in the test above, so the cohort alone makes the
        // difference.
        var game = EnvironmentGame.Start(raceNum: 3, cohort: "noobstacle");
        Assert.Empty(game.World.FindGameObjectsWithTag(ObstacleContent.ObstacleContainerTag));
    }

    [Fact]
    public void ABoosterPlacedAheadOfAPlayerRidingSteadily_IsCaughtSlowly_AtAboutItsMarginPerSecond()
    {
        var game = EnvironmentGame.Start(raceNum: 3);
        var gm = game.GameManager;
        gm.botManager.DeleteBots(); // nobody bumps the player off its line
        gm.GameStartBtn();
        game.RunToGo();
        // Gives the player a second to settle into its ride before the booster takes its measure.
        game.RunSeconds(1f);
        var player = gm.playerController.characterController;
        var track = gm.sceneManager;
        var booster = game.World.Instantiate(track.BoosterTemplate!, Vector3.Zero, Quaternion.Identity, track.Transform);
        var controller = booster.GetComponent<BoosterController>()!;

        // Unlike InitAhead, Init takes no numbers: it finds the player's distance itself, as the
        // gap checked below shows.
        controller.Init();

        Assert.Equal(ObstacleContent.BoosterContainerTag, booster.Tag);
        Assert.True(controller.pathFollower.m_IsFollowing);
        float Gap() => controller.pathFollower.FollowerDistancePassed - player.pathFollower.FollowerDistancePassed;
        float start = Gap();
        Assert.Equal(controller.SpawnDistanceFromPlayer, start, 1);

        // Nobody steers: the player rides the bottom of the tube at a steady speed and gains on the booster only by
        // its margin, so the booster stays ahead for many seconds instead of dropping behind at once.
        const float seconds = 4f;
        game.RunSeconds(seconds);
        float closed = start - Gap();
        float margin = controller.BoosterSpeedLessFromPlayer;
        // With a margin of 4, four seconds should close about 16 m, and anything from 8 to 24
        // passes.
        Assert.InRange(closed, 0.5f * margin * seconds, 1.5f * margin * seconds);
        Assert.True(Gap() > 0f, "the booster fell behind the player");
    }

    [Fact]
    public void TheBoosterPool_HoldsWhatTheRaceNeedsAtItsShortestGap_SoTheTimerBuildsNone()
    {
        var game = EnvironmentGame.Start(raceNum: 3);
        var track = game.GameManager.sceneManager;
        // Gaps this short need far more boosters than the level's pool size over the race.
        track.BoosterSpawnTimerSeconds = new Vector2(0.5f, 0.5f);
        // Called again after the gap was changed, because the pool is filled here, before the
        // timer runs.
        track.StartScene(boostersEnabled: true);
        int built = game.World.FindObjectsOfType<BoosterController>(includeInactive: true).Count;
        Assert.True(built > track.BoosterPoolSize, $"{built} boosters for a pool of {track.BoosterPoolSize}");

        // At two spawns a second this asks for about 30 boosters.
        game.RunSeconds(15f);
        Assert.True(game.World.FindGameObjectsWithTag(ObstacleContent.BoosterContainerTag).Count > track.BoosterPoolSize);
        // An unchanged total, inactive ones included, means the timer took each booster from the
        // pool.
        Assert.Equal(built, game.World.FindObjectsOfType<BoosterController>(includeInactive: true).Count);
    }

    [Fact]
    public void ABoosterNobodyInitialised_SetsItselfRidingBeforeItsFirstFrame()
    {
        var game = EnvironmentGame.Start(raceNum: 3);
        var player = game.GameManager.playerController.characterController;
        var track = game.GameManager.sceneManager;
        var booster = game.World.Instantiate(track.BoosterTemplate!, Vector3.Zero, Quaternion.Identity, track.Transform);
        var controller = booster.GetComponent<BoosterController>()!;
        // Without Init the booster is not riding yet, so the step below must be what starts it.
        Assert.False(controller.pathFollower.m_IsFollowing);

        game.Step();

        Assert.True(controller.pathFollower.m_IsFollowing);
        // Read after a step in which both may have moved, hence the half metre of slack.
        Assert.True(controller.pathFollower.FollowerDistancePassed >= player.pathFollower.FollowerDistancePassed + controller.SpawnDistanceFromPlayer - 0.5f);
    }
}
