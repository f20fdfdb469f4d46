/*
 * Checks what the player controller adds on top of its racer: turning finger drags into an angle,
 * pulling the racer back to the bottom, reviving, finishing in the pool, and haptics with flight
 * time. The tests share a scene with one 400-unit tube and no game flow, prepared by Started, and
 * call the controller's handlers directly. Touch movement, the race flag and the haptics switch
 * are static, so a test that depends on one sets it before the call.
 */
using System.Numerics;
using Flume.Engine.Services.Fakes;
using Flume.Game.Core;
using Flume.Game.Racers;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class PlayerControllerTests
{
    /// <summary>
    /// The callback runs once the player exists but before StartPlayer, so screen size, sensitivity
    /// and fake services are already in place when the controller starts.
    /// </summary>
    private static (RacerScene scene, PlayerController player) Started(Action<RacerScene, PlayerController>? beforeFirstFrame = null)
    {
        var scene = new RacerScene();
        scene.AddTube(Vector3.Zero, 400f);
        scene.BuildTrack();
        var player = scene.AddPlayer();
        beforeFirstFrame?.Invoke(scene, player);
        player.StartPlayer();
        scene.Step();
        return (scene, player);
    }

    [Fact]
    public void A_drag_turns_the_angle_by_its_pixels_over_the_screen_scale_only_while_control_is_on()
    {
        var (_, player) = Started((scene, p) =>
        {
            scene.World.UI.SetScreenSize(1080, 1920);
            p.Sensitivity = 100f;
            scene.Game.IpadScreenK = 1f;
        });
        // The 1080-pixel width over the sensitivity of 100 gives 10.8 pixels per degree, so the
        // 108-pixel drag below turns the racer by 10°.
        Assert.Equal(10.8f, player.screenK, 4);

        var racer = player.characterController;
        racer.JumpingEnabled = false;
        TouchManager.DeltaPosition = new Vector2(108f, 0f);
        player.ControlPlayer();
        Assert.Equal(10f, racer.currRot, 3);

        // The drag is still set, so if control were still on, the second call would move the angle
        // off 10.
        player.DisableControl();
        player.ControlPlayer();
        Assert.Equal(10f, racer.currRot, 3);
    }

    /// <summary>
    /// The rows at 150, 100 and 40 show that the step back starts strictly beyond 100: 100 itself
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(150f, 140f)]
    [InlineData(100f, 100f)]
    [InlineData(40f, 40f)]
    public void A_revive_beyond_100_units_comes_back_10_units_earlier(float asked, float at)
    {
        var (scene, player) = Started();
        // Stopping first moves the follower to a negative distance, so the distance found
        // afterwards must come from the revive.
        player.characterController.StopCharacter();
        player.ReviveCharacter(asked);
        // Following again at once: one frame on.
        scene.Step();
        Assert.InRange(player.characterController.pathFollower.FollowerDistancePassed, at, at + 0.5f);
        Assert.Equal(CharacterStatus.OnTube, player.characterController.characterStatus);
    }

    [Fact]
    public void Lifting_the_finger_pulls_the_racer_back_to_the_bottom_at_most_400_degrees_a_second()
    {
        var (scene, player) = Started();
        var racer = player.characterController;
        // With a wide wall limit and huge gains, the pull is held back only by the cap of 400° a
        // second. With a physics step of 0.02 s, that is 8° a step.
        racer.MaxControlRotation = 75f;
        racer.maxdeltaRotForJumping = 1000f;
        player.ControlBringToCenterSpeed = 1000f;
        player.ControlBringToCenterReaction = 1000f;
        racer.currRot = 70f;
        player.TouchUp();
        float h = scene.World.Time.FixedDeltaTime;
        float previous = racer.currRot;
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
            // A 1/60 s frame runs at most one physics step.
            Assert.True(MathF.Abs(previous - racer.currRot) <= 400f * h + 1e-3f, $"pulled {previous - racer.currRot}° in one step");
            previous = racer.currRot;
        }

        // With the game's own gains the racer settles at the bottom.
        player.ControlBringToCenterSpeed = scene.Data.playerControl.ControlBringToCenterSpeed;
        player.ControlBringToCenterReaction = scene.Data.playerControl.ControlBringToCenterReaction;
        racer.currRot = 70f;
        player.TouchUp();
        scene.RunSeconds(2f);
        Assert.Equal(0f, racer.currRot, 0);

        // A finger down stops the pull.
        racer.currRot = 50f;
        player.TouchDown();
        scene.Step(10);
        Assert.Equal(50f, racer.currRot);
    }

    [Fact]
    public void The_pool_water_finishes_the_race_only_at_the_end_of_a_flight_while_the_race_is_on()
    {
        var (scene, player) = Started();
        var racer = player.characterController;
        // Past the first physics steps, so the body knows the volumes it is in.
        scene.Step(3);
        GameManager.GameStarted = true;
        // No game flow in this scene: the finish is seen on the player controller.
        GameManager.self = null!;

        // Still riding on the tube, so the water must be ignored although the race is on.
        player.TriggeredFinishCollider();
        Assert.False(player.isFinishedWithCollider);

        racer.characterStatus = CharacterStatus.ControlJumped;
        // Freed as in a real flight, so finding the body kinematic afterwards shows that the
        // finish froze it.
        racer.rb.IsKinematic = false;
        scene.RunSeconds(0.5f);
        player.TriggeredFinishCollider();
        Assert.True(player.isFinishedWithCollider);
        Assert.Equal(scene.World.Time.Time, player.RaceFinishTime, 4);
        Assert.True(racer.rb.IsKinematic);

        GameManager.GameStarted = false;
        // Reset by hand, or the earlier finish would hide whether this call, made with the race
        // off, is ignored.
        player.isFinishedWithCollider = false;
        player.TriggeredFinishCollider();
        Assert.False(player.isFinishedWithCollider);
    }

    [Fact]
    public void The_callbacks_play_their_haptics_only_while_haptics_are_on_and_keep_the_flight_time()
    {
        foreach (bool taptic in new[] { true, false })
        {
            var fakes = new FakeServices();
            var (scene, player) = Started((s, _) =>
                s.World.Services = fakes.Services);
            GameManager.TapticEnabled = taptic;
            var racer = player.characterController;
            scene.RunSeconds(0.5f);
            racer.CharacterExitedTube_();
            float jumped = scene.World.Time.Time;
            Assert.Equal(jumped, player.CharJumpedTime);
            scene.RunSeconds(1f);
            player.ImpactCallback();
            player.KilledSomeone(racer);
            player.CharacterLanded();
            Assert.Equal(scene.World.Time.Time - jumped, player.LastAirTime, 4);
            // With haptics on, the entries follow the order of the events: launch, impact, kill,
            // landing. The flight time is checked in both passes because it must be kept with
            // haptics off too.
            var expected = taptic ? new[] { "LightImpact", "LightImpact", "Success", "MediumImpact" } : Array.Empty<string>();
            Assert.Equal(expected, fakes.Haptics.Calls);
        }
    }
}
