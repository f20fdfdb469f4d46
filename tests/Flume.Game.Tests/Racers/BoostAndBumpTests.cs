/*
 * Checks how a racer's roll, speed offset and status change when it is bumped, boosted, braked by
 * an obstacle or pushed from behind. Scene lays a level tube and a referee with constant curves,
 * so that the expected speeds are plain products, and Started sets a racer going at a given
 * distance along the tube. Each test lets the scene run for 0.3 s, calls the racer's methods
 * directly and then reads the racer's state, in most cases stepping time until the effect ends by
 * itself.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Track;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class BoostAndBumpTests
{
    // A level tube, the referee with flat curves (the speed change is exactly its maximum while it runs), and racers.
    private static (RacerScene scene, CharsIteractionManager referee) Scene()
    {
        var scene = new RacerScene();
        scene.AddTube(Vector3.Zero, 400f);
        scene.BuildTrack();
        scene.World.BeginBuild();
        var referee = scene.World.CreateObject("Referee").AddComponent<CharsIteractionManager>();
        referee.AccelerationCurve = AnimationCurve.Constant(0f, 1f, 1f);
        referee.BrakingCurve = AnimationCurve.Constant(0f, 1f, -1f);
        referee.AccelerationDuration = 1f;
        referee.MaxAcceleration = 6f;
        referee.BrakingDuration = 0.5f;
        referee.MaxBraking = 4f;
        referee.BumpForceDecreasingK = 75f;
        scene.World.EndBuild();
        scene.Game.charsIteractionManager = referee;
        return (scene, referee);
    }

    private static CharController Started(RacerScene scene, float offset, CharType type = CharType.Bot)
    {
        var racer = scene.AddRacer(type);
        racer.SetFollowOffset(offset);
        racer.StartCharacter();
        return racer;
    }

    [Fact]
    public void A_sideways_bump_of_force_4_pushes_about_2_5_then_1_then_minus_0_5_degrees_and_gives_control_back()
    {
        var (scene, _) = Scene();
        var victim = Started(scene, 30f);
        var bumper = Started(scene, 60f);
        scene.RunSeconds(0.3f);
        // Counters rather than flags, so that a control callback fired twice would break the final
        // (1, 1).
        int disabled = 0, enabled = 0;
        victim.SetDisableControlCallback(() => disabled++);
        victim.SetEnableControlCallback(() => enabled++);
        // The separation comes first and is the same whenever it is asked before the control frame turns.
        victim.SetCollideablePosition(bumper);
        // Read after the separation has turned the racer, so that the pushes below hold only the
        // bump's own share.
        float start = victim.currRot;
        // k × step = 75 × 0.02 = 1.5 degrees per step lost.
        victim.BumpToRight(4f, bumper);
        Assert.Equal(CharIteractionStatus.BumpedToRight, victim.characterIteractionStatus);
        Assert.Equal(bumper, victim.BumperChar);
        // The first push happens inside BumpToRight: 4 − 1.5 = 2.5. The next fixed steps give 2.5
        // − 1.5 = 1 and 1 − 1.5 = −0.5, where the force has run out and the bump ends.
        var pushes = new List<float> { victim.currRot - start };
        for (int i = 0; i < 6 && victim.characterIteractionStatus != CharIteractionStatus.Normal; i++)
        {
            float before = victim.currRot;
            // A frame need not contain a fixed step, so frames run until the fixed count moves;
            // otherwise a turn of the loop could record a push of zero.
            long steps = scene.World.Time.FixedStepCount;
            while (scene.World.Time.FixedStepCount == steps) scene.Step();
            // A step that only puts the status back to Normal, without turning the racer, adds no
            // entry.
            if (victim.characterIteractionStatus != CharIteractionStatus.Normal || victim.currRot != before) pushes.Add(victim.currRot - before);
        }
        Assert.Equal(new[] { 2.5f, 1f, -0.5f }, pushes.Select(p => MathF.Round(p, 3)));
        Assert.Equal(CharIteractionStatus.Normal, victim.characterIteractionStatus);
        Assert.Equal((1, 1), (disabled, enabled));
    }

    [Fact]
    public void SetCollideablePosition_turns_away_from_the_bumper_at_least_one_step_and_stops_after_one_turn()
    {
        var (scene, _) = Scene();
        var racer = Started(scene, 30f);
        var far = Started(scene, 90f);
        scene.RunSeconds(0.3f);
        float roll = Mathx.NormalizeAngle(racer.CharControlGO.LocalEulerAngles.Z);
        // Nullable, so that a feedback that is never called fails the comparison instead of
        // passing for an angle of 0.
        float? fed = null;
        racer.SetControlFeedback(a => fed = a);
        var body = racer.charRigidContainer;
        // Already far apart: one 0.2° step, away from the bumper's side (towards increasing angle, the body's right,
        // from a bumper on its left); the frame itself is not turned.
        foreach (var (side, step) in new[] { (-1f, 0.2f), (1f, -0.2f) })
        {
            // Both sides must start from the same roll: without this reset the second case would
            // begin at roll + 0.2, step back by 0.2 and measure 0.
            racer.currRot = roll;
            far.charRigidContainer.Position = body.Position + body.Right * (3f * side) + body.Forward * 0.5f;
            racer.SetCollideablePosition(far);
            Assert.Equal(step, racer.currRot - roll, 3);
            Assert.Equal(racer.currRot, fed);
            Assert.Equal(roll, Mathx.NormalizeAngle(racer.CharControlGO.LocalEulerAngles.Z), 3);
        }

        // A bumper on the tube's axis with a riding radius too small to get clear: the search still ends.
        var near = Started(scene, 30.2f);
        scene.Step();
        near.charRigidContainer.Position = racer.CharControlGO.Position;
        // With a riding radius of 0.1 no turn can take the racer clear of a bumper on the axis, so
        // the search has to stop on its own limit, and the angle must still lie within one turn.
        racer.CharVisualControlR = new Vector3(0f, 0.1f, 0f);
        racer.SetCollideablePosition(near);
        Assert.InRange(racer.currRot, -180f, 180f);
    }

    [Fact]
    public void A_booster_boosts_by_the_track_curve_restarts_on_a_second_one_and_is_ignored_in_fever()
    {
        var (scene, _) = Scene();
        var racer = Started(scene, 30f);
        scene.RunSeconds(0.3f);
        racer.Boost(null);
        Assert.Equal(CharIteractionStatus.Boosting, racer.characterIteractionStatus);
        Assert.True(racer.boosterTrails!.ActiveSelf);
        // The expected speed is the track's maximum, not the referee's 6 set in Scene.
        Assert.Equal(scene.Track!.MaxAcceleration, racer.deltaIteractionSpeed);

        scene.RunSeconds(1.5f);
        racer.Boost(null);
        // The second boost ends AccelerationDuration (2 s) after it, not after the first.
        scene.RunSeconds(1.5f);
        // This is 3 s after the first boost but 1.5 s after the second, so Boosting holds only if
        // the second restarted the time. Another 0.6 s makes 2.1 s, just past its end.
        Assert.Equal(CharIteractionStatus.Boosting, racer.characterIteractionStatus);
        scene.RunSeconds(0.6f);
        Assert.Equal(CharIteractionStatus.Normal, racer.characterIteractionStatus);
        Assert.Equal(0f, racer.deltaIteractionSpeed);
        Assert.False(racer.boosterTrails.ActiveSelf);

        // Fever is set once the earlier boost has ended, so a status of Normal can only mean that
        // the new boost was ignored.
        racer.isDoingFever = true;
        racer.Boost(null);
        Assert.Equal(CharIteractionStatus.Normal, racer.characterIteractionStatus);
        Assert.Equal(0f, racer.deltaIteractionSpeed);
    }

    /// <summary>
    /// The expected values scale the referee's MaxBraking of 4 and BrakingDuration of 0.5 s: −0.8
    /// for 0.5 s while boosting, −10 for 2 s otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, -4f * 0.2f, 0.5f)]
    [InlineData(false, -4f * 2.5f, 0.5f * 4f)]
    public void An_obstacle_brakes_mildly_while_boosting_and_hard_and_long_otherwise(bool boosting, float braking, float seconds)
    {
        var (scene, _) = Scene();
        var racer = Started(scene, 30f);
        var bumper = Started(scene, 60f);
        scene.RunSeconds(0.3f);
        if (boosting) racer.Boost(null);
        // Set by hand so that the null check below shows the bumper being cleared, not merely
        // never recorded.
        racer.BumperChar = bumper;
        var obstacle = scene.World.CreateObject("Obstacle");
        obstacle.AddComponent<ObstacleController>();
        // The racer is handed this child, while the ObstacleController sits on its parent, so the
        // obstacle has to be found by looking upwards.
        var volume = scene.World.CreateObject("Volume", obstacle.Transform);

        racer.ObstacleTriggered(volume);
        // An obstacle knock-out is nobody's kill.
        Assert.Null(racer.BumperChar);
        Assert.Equal(CharIteractionStatus.Normal, racer.characterIteractionStatus);
        Assert.Equal(braking, racer.deltaIteractionSpeed, 4);
        // The speed is read 0.1 s before and 0.1 s after the expected end, which shows that
        // braking holds in full and then drops to zero; the hard case is read at 1.9 s and 2.1 s.
        scene.RunSeconds(seconds - 0.1f);
        Assert.Equal(braking, racer.deltaIteractionSpeed, 4);
        scene.RunSeconds(0.2f);
        Assert.Equal(0f, racer.deltaIteractionSpeed);
    }

    [Fact]
    public void An_acceleration_from_behind_records_the_bumper_and_ends_a_boost_and_a_control_freeze_lasts_one_frame()
    {
        var (scene, referee) = Scene();
        var racer = Started(scene, 30f);
        var rival = Started(scene, 25f);
        scene.RunSeconds(0.3f);
        racer.Boost(null);
        // The push comes while the boost is running, so BumpedForward and exactly the referee's 6
        // show that it replaces the boost instead of adding to it.
        racer.Accelerate(rival);
        Assert.Equal(CharIteractionStatus.BumpedForward, racer.characterIteractionStatus);
        Assert.Equal(rival, racer.BumperChar);
        Assert.Equal(referee.MaxAcceleration, racer.deltaIteractionSpeed);
        scene.RunSeconds(referee.AccelerationDuration + 0.1f);
        Assert.Equal(CharIteractionStatus.Normal, racer.characterIteractionStatus);

        bool control = true;
        racer.SetDisableControlCallback(() => control = false);
        racer.SetEnableControlCallback(() => control = true);
        // The argument of 3 does not lengthen the freeze: control is gone when the call returns
        // and back after a single step.
        racer.BumpStopControl(3f);
        Assert.False(control);
        scene.Step();
        Assert.True(control);
    }
}
