using Flume.Game.Core;
using Flume.Game.Racers;

namespace Flume.Game.Tests.Racers;

public class Tube360RaceTests
{
    // The three closed tube types of data/track.json: a straight roll, a rolling bend and a corkscrew.
    private static readonly int[] Types360 = { 9, 12, 13 };

    private const float TubeRadius = 4f;

    [Fact]
    public void The_autoplay_player_rides_through_every_360_tube_type_in_the_tube360_mode_and_finishes()
    {
        var game = new TestGame(seed: 4, cohort: "tube360", autoplay: true, fromRace: 2);
        // A saved track for race 2 (entry 0 is the start segment's): each closed type twice, open tubes between.
        var settings = DataManager.GetRaceSettings();
        settings.LastGeneratedRaceNum = 2;
        settings.lastSavedScene = new List<int> { 0, 0, 9, 1, 12, 0, 13, 2, 9, 0, 12, 3, 13, 0 };
        DataManager.SetRaceSettings(settings);
        var gm = game.GameManager;
        var racer = gm.playerController.characterController;
        var follower = racer.pathFollower;
        var camera = gm.cameraController;

        Assert.True(game.RunUntil(() => GameManager.GameStarted, 30f), "the race never started");
        Assert.Equal(ABModes.Tube360, GameManager.GameABMode);
        var chain = gm.sceneManager.tubeSceneControllers;
        Assert.Equal(Types360.Length * 2, chain.Count(t => t.is360Tube));

        int frames360 = 0, framesRolling = 0, maxRollError = 0;
        float maxOffWall = 0f;
        bool ended = game.RunUntil(() =>
        {
            if (follower.isFollowing360Tube && racer.characterStatus == CharController.CharacterStatus.OnTube && follower.m_IsFollowing)
            {
                frames360++;
                Assert.Equal(camera.CameraFollow360, camera.cameraFollowFunction);
                Assert.True(MathF.Abs(racer.GetCurrentRot()) <= CharController.Tube360ControlRotation + 1e-3f);
                float followerRoll = Engine.Mathx.NormalizeAngle(racer.FollowerGO.LocalEulerAngles.Z);
                if (MathF.Abs(followerRoll) > 30f) framesRolling++;
                // The camera rig rolls with the tube (but while it is led back after a landing).
                float rigRoll = Engine.Mathx.NormalizeAngle(camera.Transform.LocalEulerAngles.Z);
                int err = (int)MathF.Abs(Engine.Mathx.DeltaAngle(rigRoll, followerRoll));
                if (camera.camEnabled) maxRollError = Math.Max(maxRollError, err);
                // Inside the closed tube, on its wall (a frame behind the follower at most: the body moves by physics).
                maxOffWall = MathF.Max(maxOffWall, MathF.Abs(System.Numerics.Vector3.Distance(racer.charRigidContainer.Position, racer.FollowerGO.Position) - TubeRadius));
            }
            return gm.FinishedRaces > 0 || gm.GameOvers > 0;
        }, 200f);
        Assert.True(ended, $"stuck at {follower.FollowerDistancePassed} of {gm.sceneManager.SpawnedSceneLength}");
        Assert.Equal(0, gm.GameOvers);
        Assert.Equal(Types360.Length * 2, follower.Passed360Tubes);
        Assert.True(frames360 > 200, $"{frames360} frames on 360 tubes");
        Assert.True(framesRolling > 50, $"{framesRolling} frames with the tube rolled past 30°");
        Assert.True(maxRollError <= 3, $"rig roll off the tube's by {maxRollError}°");
        Assert.True(maxOffWall < 1.5f, $"the body was {maxOffWall} off the wall");
    }
}
