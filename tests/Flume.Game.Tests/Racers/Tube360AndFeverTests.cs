/*
 * Checks which per-frame update drives a racer's follower as it passes between open and closed
 * tubes and in and out of fever, and what fever does to its speed, position and reactions. Each
 * test chains straight tubes through Scene, puts racers at chosen distances along them, then runs
 * frames and reads the racer's state. The tubes come first because BuildTrack chains just those
 * added before it. Tube lengths and start offsets decide when a segment change or the end of the
 * track falls inside the four-second fever.
 */
using System.Numerics;
using Flume.Game.Racers;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class Tube360AndFeverTests
{
    // Straight segments one after another along +z; the ones flagged are 360 tubes.
    private static RacerScene Scene(params (float length, bool is360)[] tubes)
    {
        // Each tube starts where the one before it ends: lengths 40, 60 and 200 give starts at z =
        // 0, 40 and 100.
        var scene = new RacerScene();
        float z = 0f;
        foreach (var (length, is360) in tubes)
        {
            scene.AddTube(new Vector3(0f, 0f, z), length).is360Tube = is360;
            z += length;
        }
        scene.BuildTrack();
        scene.World.BeginBuild();
        var track = scene.Track!;
        track.AccelerationCurve = Engine.Animation.AnimationCurve.Constant(0f, 1f, 1f);
        scene.World.EndBuild();
        return scene;
    }

    private static CharController StartedPlayer(RacerScene scene, float offset)
    {
        // AddPlayer has already run InitPlayer, so only the offset and the start are left. The
        // offset counts along the whole chain and is set before the racer starts.
        var racer = scene.AddPlayer().characterController;
        racer.SetFollowOffset(offset);
        racer.StartCharacter();
        return racer;
    }

    /// <summary>
    /// Names the update now in use by the method behind the delegate. This works while the callback
    /// is a plain named method, and renaming one of those methods means changing the strings
    /// expected here.
    /// </summary>
    private static string Update(CharController c) => c.pathFollower.followerUpdateCallback!.Method.Name;

    [Fact]
    public void The_update_swaps_at_the_segment_changes_and_on_the_360_tube_only_the_player_is_capped_at_75_by_a_fast_swing()
    {
        // The player starts 20 units and the bot 18 units before the closed tube, which spans 40
        // to 100. At 60 units it is long enough to hold both racers at once, as the wait below
        // needs.
        var scene = Scene((40f, false), (60f, true), (200f, false));
        var player = StartedPlayer(scene, 20f);
        var bot = scene.AddRacer();
        bot.SetFollowOffset(22f);
        bot.StartCharacter();
        Assert.Equal("FollowSplineUpdate", Update(player));

        Assert.True(scene.RunUntil(() => player.pathFollower.CurrentSplineIndex == 1 && bot.pathFollower.CurrentSplineIndex == 1, 5f));
        Assert.Equal(("FollowSplineUpdate360", "FollowSplineUpdate360"), (Update(player), Update(bot)));
        // A step faster than the jump threshold lifts the limit to 120, but not the player's inside a closed tube.
        player.JumpingEnabled = bot.JumpingEnabled = true;
        player.SetCurrentRot(100f, false);
        bot.SetCurrentRot(100f, false);
        // Both got the same 100° step. The bot keeps it, being under the lifted limit of 120,
        // while the player stops at the closed tube's own cap.
        Assert.Equal((Tube360ControlRotation, 100f), (player.currRot, bot.currRot));

        // The control frame sits at the follower's roll + the control angle; the body gets there by physics.
        player.SetCurrentRot(40f, false);
        // Three frames are 0.05 s, enough for at least two physics steps to carry the body to the
        // new angle.
        scene.Step(3);
        Assert.Equal(40f, Engine.Mathx.NormalizeAngle(player.CharControlGO.LocalEulerAngles.Z), 2);
        Vector3 spoke = player.charRigidContainer.Position - player.FollowerGO.Position;
        // Drops the part along the track, so that a body trailing its follower does not distort
        // the angle measured around the tube.
        Vector3 across = spoke - Vector3.Dot(spoke, player.FollowerGO.Forward) * player.FollowerGO.Forward;
        Assert.Equal(40f, Engine.Mathx.Angle(across, -player.FollowerGO.Up), 0);
        // A closed tube counts as passed only once it is left: still 0 in here, 1 after the change
        // to the third segment.
        Assert.Equal(0, player.pathFollower.Passed360Tubes);

        Assert.True(scene.RunUntil(() => player.pathFollower.CurrentSplineIndex == 2, 5f));
        Assert.Equal("FollowSplineUpdate", Update(player));
        Assert.Equal(1, player.pathFollower.Passed360Tubes);
        // Back to 0 first, so that the next call is one full 100° step whatever angle the ride
        // left behind.
        player.SetCurrentRot(0f, false);
        player.SetCurrentRot(100f, false);
        Assert.Equal(100f, player.currRot);
    }

    [Theory]
    [InlineData(false, true, "FollowSplineUpdate360")]
    [InlineData(true, false, "FollowSplineUpdate")]
    public void A_segment_change_during_fever_keeps_the_fever_update_and_the_one_after_matches_the_segment(bool first360, bool second360, string after)
    {
        var scene = Scene((40f, first360), (400f, second360));
        // Starting 10 units before the boundary puts the segment change well inside the four
        // seconds of fever.
        var player = StartedPlayer(scene, 30f);
        player.DoFever();
        Assert.Equal("FollowSplineFeverUpdate", Update(player));
        Assert.True(scene.RunUntil(() => player.pathFollower.CurrentSplineIndex == 1, 2f));
        Assert.Equal("FollowSplineFeverUpdate", Update(player));
        Assert.True(scene.RunUntil(() => !player.isDoingFever, 4.2f));
        Assert.Equal(after, Update(player));
        Assert.Equal(0f, player.deltaIteractionSpeed);
    }

    [Fact]
    public void DoFever_during_a_boost_ends_the_boost_and_runs_12_faster_for_the_whole_run()
    {
        var scene = Scene((600f, false));
        var player = StartedPlayer(scene, 20f);
        player.Boost(null);
        scene.Step(5);
        Assert.Equal(CharIteractionStatus.Boosting, player.characterIteractionStatus);
        Assert.True(player.boosterTrails!.ActiveSelf);

        player.DoFever();
        Assert.Equal(CharIteractionStatus.Normal, player.characterIteractionStatus);
        Assert.False(player.boosterTrails.ActiveSelf);
        // Fever's speed replaces the boost's instead of adding to it.
        Assert.Equal(FeverSpeed, player.deltaIteractionSpeed);
        Assert.Equal(player.FollowSpeed + player.DefaultSpeed + player.CurrentControlWaterSpeed + player.raceSpeed + FeverSpeed,
            player.pathFollower.splineFollower.FollowSpeed, 3);
        Assert.True(player.FeverTrail!.ActiveSelf);
        Assert.True(player.EnterFeverParticles!.ActiveSelf);
        // The boost's routine is gone: it would have ended with the interaction speed at 0.
        scene.RunSeconds(3f);
        // Three seconds is still inside the fever, so the full fever speed must be there.
        Assert.Equal(FeverSpeed, player.deltaIteractionSpeed);
    }

    [Fact]
    public void A_second_DoFever_restarts_the_four_second_timeline()
    {
        var scene = Scene((800f, false));
        var player = StartedPlayer(scene, 20f);
        player.DoFever();
        scene.RunSeconds(3.5f);
        // At 3.5 s the racer is already on its way out of fever and the trail is off, although the
        // run has not ended.
        Assert.True(player.transitionExitFever);
        Assert.False(player.FeverTrail!.ActiveSelf);

        player.DoFever();
        Assert.True(player.FeverTrail.ActiveSelf);
        scene.RunSeconds(0.5f);
        Assert.True(player.transitionEnterFever);
        Assert.False(player.transitionExitFever);
        // Now 3.8 s into the second run and 7.3 s after the first began. A first timer left
        // running would have ended the fever long before; the next 0.4 s passes the second run's
        // own end.
        scene.RunSeconds(3.3f);
        Assert.True(player.isDoingFever);
        scene.RunSeconds(0.4f);
        Assert.False(player.isDoingFever);
        Assert.Equal(2, player.FeverRunsStarted);
    }

    [Fact]
    public void With_the_control_angle_at_40_the_racer_floats_1_5_to_the_right_and_4_above_the_follower()
    {
        var scene = Scene((800f, false));
        var player = StartedPlayer(scene, 20f);
        player.SetCurrentRot(40f, false);
        player.DoFever();
        scene.RunSeconds(1.5f);
        // The rise must be over before the position is measured, or the height would still be
        // changing.
        Assert.False(player.transitionEnterFever);
        Vector3 d = player.charRigidContainer.Position - player.FollowerGO.Position;
        Assert.Equal(1.5f, Vector3.Dot(d, player.FollowerGO.Right), 3);
        Assert.Equal(FeverHeight, Vector3.Dot(d, player.FollowerGO.Up), 3);
        Assert.Equal(0f, Vector3.Dot(d, player.FollowerGO.Forward), 3);
        // Half-way up after half a second of the rise: between the wall and the fever position.
        var again = Scene((800f, false));
        var riser = StartedPlayer(again, 20f);
        riser.DoFever();
        again.RunSeconds(0.5f);
        float height = Vector3.Dot(riser.charRigidContainer.Position - riser.FollowerGO.Position, riser.FollowerGO.Up);
        // The body starts at the bottom of the tube, 4 below the follower, and ends 4 above it, so
        // half-way is about 0.
        Assert.InRange(height, -1f, 1f);
    }

    [Theory]
    [InlineData("booster")]
    [InlineData("rival from behind")]
    [InlineData("brake")]
    [InlineData("rival from the left")]
    [InlineData("rival from the right")]
    [InlineData("obstacle")]
    public void During_fever_a_booster_rival_or_obstacle_changes_neither_speed_status_nor_control_angle(string what)
    {
        var scene = Scene((800f, false));
        var player = StartedPlayer(scene, 20f);
        var rival = scene.AddRacer();
        rival.SetFollowOffset(22f);
        rival.StartCharacter();
        player.SetCurrentRot(20f, false);
        player.DoFever();
        scene.RunSeconds(1.2f);
        // The snapshot is taken after fever has set its own values. BumperChar is in it so that a
        // bump which moves nothing but still records the rival also fails.
        var before = (player.deltaIteractionSpeed, player.characterIteractionStatus, player.currRot, player.BumperChar);
        switch (what)
        {
            case "booster": player.Boost(null); break;
            case "rival from behind": player.Accelerate(rival); break;
            case "brake": player.Brake(1f, 1f); break;
            case "rival from the left": player.BumpToRight(4f, rival); break;
            case "rival from the right": player.BumpToLeft(4f, rival); break;
            default: player.ObstacleTriggered(scene.World.CreateObject("Obstacle")); break;
        }
        // Ten frames give a reaction that works over several frames the time to show.
        scene.Step(10);
        Assert.Equal(before, (player.deltaIteractionSpeed, player.characterIteractionStatus, player.currRot, player.BumperChar));
    }

    [Fact]
    public void Reaching_the_end_during_fever_clears_the_flag_at_once_and_the_timer_still_runs_out_and_gives_the_update_back()
    {
        // A driverless racer: the player's finish would call into the game flow, which this scene does not run.
        var scene = Scene((50f, false));
        // It starts 10 units before the end of the 50-unit track, so the finish comes early in the
        // fever.
        var racer = scene.AddRacer();
        // Gives this racer a trail object, so that the test can see it switched off at the finish.
        racer.FeverTrail = scene.World.CreateObject("FeverTrail");
        racer.SetFollowOffset(40f);
        racer.StartCharacter();
        racer.DoFever();
        Assert.True(scene.RunUntil(() => !racer.pathFollower.m_IsFollowing, 1.5f), "the end was never reached");
        Assert.False(racer.isDoingFever);
        Assert.False(racer.FeverTrail.ActiveSelf);
        // The finish clears the flag and the trail but does not stop the timer, and it is the
        // timer's end that restores the normal update and the speed.
        Assert.True(racer.FeverTimerRoutineC.IsRunning);
        Assert.Equal("FollowSplineFeverUpdate", Update(racer));

        scene.RunSeconds(4f);
        Assert.False(racer.FeverTimerRoutineC.IsRunning);
        Assert.Equal("FollowSplineUpdate", Update(racer));
        Assert.Equal(0f, racer.deltaIteractionSpeed);
    }
}
