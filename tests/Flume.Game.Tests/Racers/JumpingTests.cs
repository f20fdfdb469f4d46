/*
 * Checks how a racer leaves the tube, what speed, status and credit the launch gives it, and how
 * it comes back by landing, reviving or being dropped ahead. The tests build a small scene with
 * one straight tube instead of a whole game, start racers on it and step the physics by hand. Many
 * of them set the bump or boost state first and then call CharacterExitedTube_, which launches on
 * the spot; the first test uses the guarded CharacterExitedTube instead. Launches are read from
 * the rigid body and from the recorded callbacks.
 */
using System.Numerics;
using Flume.Game.Racers;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class JumpingTests
{
    // A level straight tube with racers riding at its bottom, started and past the jump timer.
    private static RacerScene Level(float length = 200f)
    {
        var scene = new RacerScene();
        scene.AddTube(Vector3.Zero, length);
        scene.BuildTrack();
        return scene;
    }

    /// <summary>
    /// Takes no step itself: a racer fresh from here has jumping still off, so callers step the
    /// scene before relying on tube contacts or on the jump timer. The offset is the distance along
    /// the track, used to keep several racers apart.
    /// </summary>
    private static CharController Started(RacerScene scene, CharType type, float offset = 20f)
    {
        var racer = scene.AddRacer(type);
        racer.SetFollowOffset(offset);
        racer.StartCharacter();
        return racer;
    }

    /// <summary>
    /// Records the jumped callback's four arguments in their order, so a whole launch can be
    /// compared as one tuple, and the number of tuples shows how often the racer was launched.
    /// </summary>
    private sealed class Jumps
    {
        public readonly List<(bool suicide, CharController? killer, bool playerBumpedBot, bool tramp)> Calls = new();
        public readonly List<CharController> Killed = new();

        public void Install(CharController c)
        {
            c.SetJumpedCallback((s, k, p, t) => Calls.Add((s, k, p, t)));
            c.SetKilledCallback(Killed.Add);
        }
    }

    [Fact]
    public void Entering_a_volume_twice_and_leaving_once_keeps_one_entry_and_does_not_launch()
    {
        var scene = Level();
        var racer = Started(scene, CharType.Bot);
        scene.Step(3);
        // The sphere touches the tube's volume and its surface (both tagged "tube").
        var touched = racer.TubesThatCharacterIsOn.ToList();
        Assert.Equal(2, touched.Count);
        var volume = scene.Tubes[0].Transform.Find("Volume")!.GameObject;
        // Cleared by hand so that the placement ray cannot be what holds the racer back; only the
        // entry left in the collection can.
        racer.TubeAtBottomExists = false;
        // Leaves the volume as the one entry. Entering it again and leaving once must still keep
        // it: a plain set would be empty after that exit, and the racer would launch while inside
        // the tube.
        racer.CharacterExitedTube(touched.Single(t => t != volume));
        racer.CharacterEnteredTube(volume);
        racer.CharacterExitedTube(volume);
        Assert.Equal(new[] { volume }, racer.TubesThatCharacterIsOn);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);

        // Leaving the last one while the placement ray still hits something does not launch either.
        racer.TubeAtBottomExists = true;
        racer.CharacterExitedTube(volume);
        Assert.Empty(racer.TubesThatCharacterIsOn);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.True(racer.pathFollower.m_IsFollowing);
    }

    [Fact]
    public void A_fast_swing_over_the_rim_leaves_the_volume_and_launches_a_control_jump()
    {
        var scene = Level();
        var racer = Started(scene, CharType.Bot);
        var jumps = new Jumps();
        jumps.Install(racer);
        // Longer than the 0.1 s for which jumping stays off after a start.
        scene.RunSeconds(0.2f);
        // A self-jump style climb: 150° a second, every step lifting the limit.
        Assert.True(scene.RunUntil(() =>
        {
            // The wait condition also does the steering, adding 3° to the current angle each time
            // it is polled. The status check stops the steering once the racer has been launched.
            if (racer.characterStatus == CharacterStatus.OnTube) racer.ControlCharacter(racer.GetCurrentRot() + 3f, 0f, true);
            return racer.characterStatus != CharacterStatus.OnTube;
        }, 3f), "never left the tube");

        Assert.Equal(CharacterStatus.ControlJumped, racer.characterStatus);
        Assert.False(racer.pathFollower.m_IsFollowing);
        Assert.False(racer.rb.IsKinematic);
        Assert.False(racer.TubeCollisionCheckingEnabled);
        // Nobody bumped this racer, so the single launch counts as a suicide with no killer.
        Assert.Equal(new[] { (true, (CharController?)null, false, false) }, jumps.Calls);
        // Tube checking comes back with flight control after the 0.4 s take-off.
        scene.RunSeconds(0.45f);
        Assert.True(racer.TubeCollisionCheckingEnabled);
        Assert.True(racer.charRigidController.FlyingRoutineC.IsRunning);
    }

    /// <summary>
    /// The first two rows expect the same speeds because boosting must not carry into the launch.
    /// For bots a self jump raises the forward speed from 31/3 (about 10.33) to 80/3 (about 26.67),
    /// while the upward speed stays 7.
    /// </summary>
    public static TheoryData<CharType, bool, bool, float, float> LaunchCases => new()
    {
        // who, boosting, self jump → forward speed, upward speed
        { CharType.Player, false, false, 15.5f, 7f },
        { CharType.Player, true, false, 15.5f, 7f },
        { CharType.Bot, false, false, 31f / 3f, 7f },
        { CharType.Bot, false, true, 80f / 3f, 7f },
    };

    [Theory]
    [MemberData(nameof(LaunchCases))]
    public void A_gameplay_jump_launches_along_the_body_frame_at_the_base_speed(CharType type, bool boosting, bool selfJump, float forward, float up)
    {
        var scene = Level();
        var racer = Started(scene, type);
        scene.Step(5);
        if (boosting)
        {
            racer.characterIteractionStatus = CharIteractionStatus.Boosting;
            // Moves the riding speed off its usual value, so a launch that took its speed from the
            // current one would miss the expected 15.5.
            racer.SetSpeed(9f);
        }
        racer.isDoingSelfJump = selfJump;
        // Launches a racer still riding at the bottom, where the body is level; after a climb over
        // the rim the roll would turn part of the launch sideways.
        racer.CharacterExitedTube_();

        // At the bottom of a level tube the body frame is unrotated: the local (0, −2, d) keeps its forward part.
        Vector3 v = racer.rb.Velocity;
        Assert.Equal(forward, v.Z, 2);
        Assert.Equal(up, v.Y, 4);
        Assert.Equal(0f, v.X, 2);
        Assert.Equal(v, racer.charRigidController.JumpStartVelocity);
        Assert.Equal(1f, racer.rb.Mass);
        // The launch uses up the self jump, the boost status and the extra speed, so none of them
        // leaks into the next ride.
        Assert.False(racer.isDoingSelfJump);
        Assert.Equal(CharIteractionStatus.Normal, racer.characterIteractionStatus);
        Assert.Equal(0f, racer.deltaIteractionSpeed);
    }

    [Fact]
    public void Riding_up_a_wall_the_minus_2_of_the_launch_pushes_away_from_the_axis()
    {
        var scene = Level();
        var racer = Started(scene, CharType.Player);
        // Raised first so that the limit does not stop the racer short of the 90° asked for; the
        // second of running then lets the body roll there.
        racer.MaxControlRotation = 90f;
        racer.ControlCharacter(90f, 0f, false);
        scene.RunSeconds(1f);
        racer.CharacterExitedTube_();
        // Body rolled about 90° onto the right wall: its local −y points right (+x).
        Assert.InRange(racer.rb.Velocity.X, 1.8f, 2.05f);
    }

    [Fact]
    public void The_players_finish_jump_keeps_the_status_and_dives_80_degrees_nose_down()
    {
        var scene = Level();
        var racer = Started(scene, CharType.Player);
        scene.Step(5);
        // Behind the leader the forward speed is 25 over a divisor from 2.05 to 2.5, so between 10
        // and about 12.2. Position 0, tested below, gets the fixed divisor 1.95 and so about
        // 12.82, faster than the rest.
        racer.CurrentRacePos = 3;
        racer.FinishJump();
        Vector3 v = racer.rb.Velocity;
        Assert.InRange(v.Z, 25f / 2.5f - 1e-3f, 25f / 2.05f + 1e-3f);
        Assert.Equal(10f, v.Y, 4);
        // Unlike the other launches, the finish jump leaves the status at OnTube, so code that
        // asks whether the player is flying cannot go by the status here.
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        scene.RunSeconds(2.5f);
        Assert.Equal(80f, racer.charRigidContainer.LocalEulerAngles.X, 1);
        Assert.True(racer.TubeCollisionCheckingEnabled);

        var leader = Started(scene, CharType.Player, 60f);
        scene.Step(2);
        leader.CurrentRacePos = 0;
        leader.FinishJump();
        Assert.Equal(25f / 1.95f, leader.rb.Velocity.Z, 3);
    }

    [Fact]
    public void A_racer_pushed_out_during_a_sideways_bump_is_its_bumpers_kill_every_other_launch_is_a_suicide()
    {
        var scene = Level();
        // The racers start 20 units apart, so the bump comes from the fields set below and not
        // from a contact.
        var victim = Started(scene, CharType.Bot, 30f);
        var bumper = Started(scene, CharType.Bot, 50f);
        var victimJumps = new Jumps();
        var bumperJumps = new Jumps();
        victimJumps.Install(victim);
        bumperJumps.Install(bumper);
        scene.Step(5);

        // Both fields must be set before the launch, which reads them to choose the status and
        // whom to credit. A sideways bump makes the launch a kill: suicide is false and the bumper
        // is passed as killer.
        victim.BumperChar = bumper;
        victim.characterIteractionStatus = CharIteractionStatus.BumpedToLeft;
        victim.CharacterExitedTube_();
        Assert.Equal(CharacterStatus.BumpedJump, victim.characterStatus);
        Assert.Equal(new[] { (false, (CharController?)bumper, false, false) }, victimJumps.Calls);
        Assert.Equal(1, bumper.KilledAmount);
        Assert.Equal(new[] { victim }, bumperJumps.Killed);

        // Accelerated from behind by the same bumper: a suicide, nobody credited.
        var other = Started(scene, CharType.Bot, 70f);
        scene.Step(2);
        other.BumperChar = bumper;
        other.characterIteractionStatus = CharIteractionStatus.BumpedForward;
        other.CharacterExitedTube_();
        Assert.Equal(CharacterStatus.ControlJumped, other.characterStatus);
        // Still 1 from the first victim: a forward bump by the same racer adds nothing.
        Assert.Equal(1, bumper.KilledAmount);
    }

    [Fact]
    public void A_bot_last_bumped_by_the_player_is_thrown_after_the_player()
    {
        var scene = Level();
        var player = scene.AddPlayer();
        player.StartPlayer();
        var bot = Started(scene, CharType.Bot, 30f);
        var jumps = new Jumps();
        jumps.Install(bot);
        scene.RunSeconds(0.5f);

        // Taken before the launch and in the player's own frame, so Z is its forward speed. The
        // bot must leave at 1.2 times that: a player riding at 15 would throw it at 18.
        Vector3 playerForward = player.characterController.charRigidContainer.InverseTransformDirection(player.characterController.velocity);
        bot.BumperChar = player.characterController;
        bot.characterIteractionStatus = CharIteractionStatus.BumpedForward;
        bot.CharacterExitedTube_();
        Assert.Equal(1.2f * playerForward.Z, bot.rb.Velocity.Z, 2);
        // A throw by the player has its own numbers: upward speed 4 and mass 1.3, against 7 and 1
        // in an ordinary gameplay jump.
        Assert.Equal(4f, bot.rb.Velocity.Y, 4);
        Assert.Equal(1.3f, bot.rb.Mass, 5);
        // Not during a sideways bump: a suicide, the player gets no kill.
        Assert.Equal(new[] { (true, (CharController?)player.characterController, true, false) }, jumps.Calls);
        // The callback still names the player and sets the player flag, but the suicide flag
        // decides the credit, so a named killer alone does not mean a kill.
        Assert.Equal(0, player.characterController.KilledAmount);
    }

    [Fact]
    public void Jumping_is_possible_only_0_1_s_after_a_start_or_a_landing_and_at_once_after_a_revive()
    {
        var scene = Level();
        var racer = Started(scene, CharType.Bot);
        Assert.False(racer.JumpingEnabled);
        // The checks at 0.05 s and 0.12 s bracket the 0.1 s timer from both sides.
        scene.RunSeconds(0.05f);
        Assert.False(racer.JumpingEnabled);
        scene.RunSeconds(0.07f);
        Assert.True(racer.JumpingEnabled);

        // Thrown out and down again: the landing takes jumping away for another 0.1 s.
        racer.CharacterExitedTube_();
        Assert.NotEqual(CharacterStatus.OnTube, racer.characterStatus);
        // Shorter than the 0.4 s take-off, during which tube checking is off, so the landing
        // happens at the explicit call and the timer is measured from there.
        scene.RunSeconds(0.3f);
        racer.CharacterLanded();
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.False(racer.JumpingEnabled);
        scene.RunSeconds(0.05f);
        Assert.False(racer.JumpingEnabled);
        scene.RunSeconds(0.07f);
        Assert.True(racer.JumpingEnabled);

        racer.StopCharacter();
        // Stopping parks the follower at a whole distance between 100 and 200 units before the
        // track's start, so a stopped racer's distance no longer tells where it was.
        Assert.InRange(racer.pathFollower.FollowerDistancePassed, -200f, -100f);
        Assert.Equal(MathF.Round(racer.pathFollower.FollowerDistancePassed), racer.pathFollower.FollowerDistancePassed);
        // Cleared by hand, so the true value after the revive can only come from ReviveCharacter;
        // no step runs that could let a timer set it.
        racer.JumpingEnabled = false;
        racer.ReviveCharacter(40f);
        Assert.True(racer.JumpingEnabled);
        Assert.True(racer.characterStarted);
        Assert.True(racer.pathFollower.m_IsFollowing);
    }

    [Fact]
    public void A_bot_dropped_ahead_glides_down_for_1_s_and_lands_once_at_the_bottom_of_the_tube()
    {
        var scene = Level(400f);
        var bot = Started(scene, CharType.Bot);
        var jumps = new Jumps();
        jumps.Install(bot);
        int landings = 0;
        bot.SetLandedCallback(() => landings++);
        scene.RunSeconds(0.5f);

        bot.SetLandAheadPosition(100f);
        Assert.Equal(CharacterStatus.ControlJumped, bot.characterStatus);
        Assert.False(bot.pathFollower.m_IsFollowing);
        // Being dropped ahead reports itself through the jumped callback once, like a launch.
        Assert.Single(jumps.Calls);
        // Put 10 up and 20 to one side; the glide's first step has already run.
        Vector3 drop = bot.charRigidContainer.Position - bot.FollowerGO.Position;
        Assert.InRange(drop.Y, 9.5f, 10f);
        Assert.InRange(MathF.Abs(drop.X), 19.5f, 20f);

        // On its way down the glide passes into the tube's volume long before it reaches the wall: still gliding.
        scene.RunSeconds(0.9f);
        Assert.Equal(0, landings);
        Assert.Equal(CharacterStatus.ControlJumped, bot.characterStatus);

        Assert.True(scene.RunUntil(() => bot.characterStatus == CharacterStatus.OnTube, 0.3f), "the glide never ended");
        // Runs on after the landing so that a second one, from touching the tube again, would show
        // in the count.
        scene.RunSeconds(0.5f);
        Assert.Equal(1, landings);
        Assert.True(bot.pathFollower.m_IsFollowing);
        Assert.Equal(0f, bot.currRot);
        Vector3 riding = bot.charRigidContainer.Position - bot.FollowerGO.Position;
        // The follower runs along the tube's axis, so a racer riding at the bottom sits about 4
        // below it with almost no sideways offset.
        Assert.InRange(riding.Y, -4.1f, -3.8f);
        Assert.InRange(MathF.Abs(riding.X), 0f, 0.2f);
        Assert.InRange(bot.pathFollower.FollowerDistancePassed, 100f, 120f);
    }
}
