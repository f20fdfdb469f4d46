/*
 * Drives BotController and its manager through small BotScene worlds, each test building its own,
 * and checks the fields and coroutine flags they leave behind. The spawning tests set up the race,
 * then call InitBotManager before InitBots. The steering tests add one bot by hand and rely on the
 * split between targetControlRotation, which SetAngle writes, and currRot, which a smoothing
 * routine moves towards it on physics steps. The jump, landing and revival tests start from
 * Racing, which returns a player and a bot already under way, and they watch which steering
 * routine runs in each state.
 */
using System.Numerics;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.PhysicsAndBots;

public class BotControllerTests
{
    /// <summary>
    /// Equal minimum and maximum leave a drawn gap only one possible value, so the offsets are
    /// exact: 14, 14 + 5 = 19, 19 + 5 = 24 in the first row, and steps of 7 in the second.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, new[] { 14f, 19f, 24f })]
    [InlineData(7f, 7f, new[] { 14f, 21f, 28f })]
    public void The_field_starts_at_14_m_with_one_gap_between_consecutive_bots(float minGap, float maxGap, float[] expected)
    {
        var scene = new BotScene();
        scene.Race.BotsAmount = 3;
        scene.Manager.BotsSpawnOffset = new Vector2(minGap, maxGap);
        scene.Manager.InitBotManager();
        scene.Manager.InitBots();
        var bots = scene.Manager.botControllers;
        Assert.Equal(expected, bots.Select(b => b.spawnOffset));
        Assert.Equal(new[] { 0, 1, 2 }, bots.Select(b => b.botIndex));
        Assert.All(bots, b => Assert.Same(scene.Manager.Transform, b.Transform.Parent));
    }

    [Fact]
    public void Drawn_gaps_stay_in_the_range_and_names_are_never_repeated_in_a_race()
    {
        var scene = new BotScene();
        scene.Race.BotsAmount = 20;
        scene.Manager.InitBotManager();
        scene.Manager.InitBots();
        var bots = scene.Manager.botControllers;
        var range = scene.Manager.BotsSpawnOffset;
        Assert.Equal(14f, bots[0].spawnOffset);
        // Starts at 1 because the first bot has no predecessor: its offset is the fixed 14 m, and
        // only the 19 gaps after it are drawn from the range.
        for (int i = 1; i < bots.Count; i++) Assert.InRange(bots[i].spawnOffset - bots[i - 1].spawnOffset, range.X, range.Y);
        Assert.Equal(20, bots.Select(b => b.nickname).Distinct().Count());
        Assert.All(bots, b => Assert.Contains(b.nickname, scene.Manager.Nicknames));
    }

    /// <summary>
    /// Names run out here: five bots share two names. Both must be used up before either comes
    /// round again, so the first two bots hold A and B; sorting them lets the draw come in either
    /// order.
    /// </summary>
    [Fact]
    public void A_field_larger_than_the_name_list_reuses_names_instead_of_failing()
    {
        var scene = new BotScene();
        scene.Race.BotsAmount = 5;
        scene.Manager.Nicknames = new[] { "A", "B" };
        scene.Manager.InitBotManager();
        scene.Manager.InitBots();
        var names = scene.Manager.botControllers.Select(b => b.nickname).ToList();
        Assert.All(names, n => Assert.Contains(n, new[] { "A", "B" }));
        Assert.Equal(new[] { "A", "B" }, names.Take(2).OrderBy(n => n));
    }

    [Fact]
    public void A_bot_template_without_a_bot_controller_spawns_no_bots_and_warns_instead_of_throwing()
    {
        var scene = new BotScene();
        // The fake services go in before the manager is initialised, so that the warning raised
        // during spawning lands in a log the test can read.
        var fakes = new Engine.Services.Fakes.FakeServices();
        scene.World.Services = fakes.Services;
        scene.Race.BotsAmount = 3;
        scene.Manager.BotTemplate = new Engine.Template("NotABot", w => w.CreateObject("NotABot"));

        scene.Manager.InitBotManager();
        scene.Step();

        Assert.Empty(scene.Manager.botControllers);
        // Passes whether the spawned object has left the world's list or is still there but marked
        // destroyed, so the test does not depend on when the list is tidied.
        Assert.DoesNotContain(scene.World.Objects, go => go.Name == "NotABot" && !go.IsDestroyed);
        Assert.Contains(fakes.Log.Warnings, w => w.Contains("NotABot"));
        // Nothing is asserted after this call; an exception from it would fail the test.
        scene.Manager.InitBots(); // and the rest of the intro copes with the empty field
    }

    [Fact]
    public void DeleteBots_takes_the_followers_off_the_track_and_destroys_the_bots()
    {
        var scene = new BotScene();
        scene.Race.BotsAmount = 2;
        scene.Manager.InitBotManager();
        scene.Manager.InitBots();
        // Copied before the deletion, because botControllers is empty afterwards and the checks on
        // followers and destroyed objects still need the bots themselves.
        var bots = scene.Manager.botControllers.ToList();
        var track = scene.Racers.Track!;
        // The followers are put on the track by hand, so that DeleteBots has something to take
        // off.
        foreach (var b in bots) track.AddFollower(b.characterController.pathFollower);
        scene.Manager.DeleteBots();
        scene.Step();
        Assert.Empty(scene.Manager.botControllers);
        Assert.DoesNotContain(track.pathFollowers, f => bots.Any(b => b.characterController.pathFollower == f));
        Assert.All(bots, b => Assert.True(b.GameObject.IsDestroyed));
    }

    [Fact]
    public void SetRacePosition_tells_the_racer_only_when_the_place_changed()
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        bot.SetRacePosition(3);
        Assert.Equal(3, bot.characterController.CurrentRacePos);
        // 99 is a marker no call here passes in. It survives the repeated place 3, which shows the
        // racer was not told again, while place 4 differs from the stored one and reaches both
        // fields.
        bot.characterController.CurrentRacePos = 99;
        bot.SetRacePosition(3);
        Assert.Equal(99, bot.characterController.CurrentRacePos);
        bot.SetRacePosition(4);
        Assert.Equal((4, 4), (bot.currentRacePos, bot.characterController.CurrentRacePos));
    }

    [Theory]
    // angle, canKillHimself, default angle (NaN: none) → target
    [InlineData(30f, false, float.NaN, 30f)]
    [InlineData(100f, false, float.NaN, 62f)] // clamped to BotControlMaxRotation (62 in bots.json)
    [InlineData(-100f, false, float.NaN, -62f)]
    [InlineData(100f, true, float.NaN, 100f)] // allowed to steer out of the tube
    [InlineData(-20f, false, 40f, 40f)] // every target becomes the default angle
    [InlineData(-20f, false, 90f, 62f)] // ... clamped unless the bot may kill itself
    [InlineData(-20f, true, 90f, 90f)]
    public void SetAngle_clamps_and_takes_the_default_angle(float angle, bool canKillHimself, float defaultAngle, float expected)
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        // A target is accepted only while control is on; without this line each row would read 0.
        bot.ControlEnabled = true;
        // NaN marks a row without a default angle. It has to be tested with IsNaN, since NaN
        // compares unequal even to itself.
        if (!float.IsNaN(defaultAngle)) bot.SetDefaultControlAngle(defaultAngle);
        bot.SetAngle(angle, canKillHimself);
        Assert.Equal(expected, bot.targetControlRotation);
    }

    [Fact]
    public void Targets_are_dropped_while_control_is_off_or_a_self_jump_runs()
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        bot.SetAngle(30f, false);
        Assert.Equal(0f, bot.targetControlRotation);
        // Control is on from here, so in the second half only the self-jump flag can be what drops
        // the target.
        bot.EnableControl();
        bot.characterController.isDoingSelfJump = true;
        bot.SetAngle(30f, false);
        Assert.Equal(0f, bot.targetControlRotation);
    }

    [Fact]
    public void The_smoothing_closes_on_the_target_each_physics_step()
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        bot.EnableControl();
        bot.SetAngle(40f, false);
        scene.StepPhysics();
        scene.StepPhysics();
        // The share of the remaining angle closed in one physics step. After n steps the angle is
        // 40 × (1 − (1 − f)^n): if f were 0.2, one step would give 8 and two steps 14.4.
        float f = scene.World.Time.FixedDeltaTime * bot.SmoothControlDelay;
        // One or two steps (the first step of a new world may not resume routines started before it).
        float one = 40f * f, two = 40f * (1f - (1f - f) * (1f - f));
        Assert.True(MathF.Abs(bot.characterController.currRot - one) < 0.01f || MathF.Abs(bot.characterController.currRot - two) < 0.01f,
            $"angle {bot.characterController.currRot}");
        // Each step closes only a share of what is left, so the angle nears 40 gradually; after
        // two seconds it has to agree to two decimals.
        scene.RunSeconds(2f);
        Assert.Equal(40f, bot.characterController.currRot, 2);
    }

    // A player at `playerAt` and one started bot at `botAt` on the scene's 600 m tube.
    private static (BotScene scene, PlayerController player, BotController bot) Racing(float playerAt, float botAt, int raceNum = 2)
    {
        // Each racer gets its place on the track before it is started, and the short run
        // afterwards means callers receive racers that have moved on from playerAt and botAt. With
        // raceNum 0 the bot comes out as the jumper bot, as the tests that pass it assert.
        var scene = new BotScene(raceNum: raceNum);
        var player = scene.AddPlayer();
        player.characterController.SetFollowOffset(playerAt);
        player.characterController.StartCharacter();
        var bot = scene.AddBot(0, botAt);
        bot.StartBot();
        scene.RunSeconds(0.3f);
        return (scene, player, bot);
    }

    [Fact]
    public void A_land_ahead_drop_happens_once_ignores_repositioning_and_leaves_the_bot_without_interactions()
    {
        var (scene, player, bot) = Racing(100f, 20f);
        var racer = bot.characterController;
        // Read just before the drop, because the landing place is measured from here: 50 m further
        // on, with up to 5 m for the slide until the check. The player keeps moving, so a later
        // reading would not fit.
        float playerAt = player.characterController.pathFollower.FollowerDistancePassed;
        bot.LandAheadPlayer();
        Assert.True(bot.isLandingAheadPlayer);
        Assert.Equal(CharacterStatus.ControlJumped, racer.characterStatus);

        scene.RunSeconds(0.3f);
        bot.LandAheadPlayer();
        bot.RepositionBehindPlayer(10f);

        // Down on the track 50 m ahead of where the player was at the first call, sliding on.
        Assert.True(scene.RunUntil(() => racer.characterStatus == CharacterStatus.OnTube, 3f));
        scene.Step();
        Assert.InRange(racer.pathFollower.FollowerDistancePassed, playerAt + 50f, playerAt + 55f);
        Assert.False(bot.isLandingAheadPlayer);
        Assert.Equal(BotLogic.BotIteractionType.Disabled, bot.botLogic.CurrentBotIteractionType);
        Assert.False(bot.botLogic.isInteractableBot);
        // Landing swaps the steering routines: the tube smoothing is back and the air control has
        // stopped.
        Assert.True(bot.SmoothControlRoutineC.IsRunning);
        Assert.False(bot.AirControlroutineC.IsRunning);

        // Once down, the race manager may move it again.
        bot.RepositionBehindPlayer(60f);
        scene.Step();
        // The argument of RepositionBehindPlayer acts as a distance along the track, not as a gap
        // to the player: 60 puts the bot at 60 m, plus what it slides in one frame.
        Assert.InRange(racer.pathFollower.FollowerDistancePassed, 60f, 61f);
    }

    [Fact]
    public void The_jumper_bot_jumps_by_itself_once_after_100_m_and_flies_beside_the_player()
    {
        var (scene, player, bot) = Racing(80f, 60f, raceNum: 0);
        var racer = bot.characterController;
        Assert.True(bot.jumperBot);
        // The bot is set down at 60 m and slides past the 100 m trigger by itself; the upper bound
        // of 102 allows for the distance covered in the frame that notices it.
        Assert.True(scene.RunUntil(() => bot.SelfJumpingRoutineC.IsRunning, 5f));
        Assert.True(bot.isJumpedAlready);
        Assert.InRange(racer.pathFollower.FollowerDistancePassed, 100f, 102f);

        Assert.True(scene.RunUntil(() => racer.characterStatus != CharacterStatus.OnTube, 3f), "the jumper bot never left the tube");
        Assert.Equal(CharacterStatus.ControlJumped, racer.characterStatus);
        // It climbed towards decreasing angles.
        Assert.True(racer.currRot < -100f);
        Assert.True(scene.Race.IsJumperBotJumped);
        Assert.False(bot.SelfJumpingRoutineC.IsRunning);
        Assert.False(racer.isDoingSelfJump);
        Assert.True(bot.AirControlroutineC.IsRunning);
        Assert.False(bot.SmoothControlRoutineC.IsRunning);

        // Later distances trigger nothing more.
        bot.UpdatePassedDistance(300f);
        // 300 m is also past the trigger, so the routine stays off only because the jump has
        // already been used up.
        Assert.False(bot.SelfJumpingRoutineC.IsRunning);

        // In the air it is drawn to 5 m ahead of the player and 1.5 m to its side (left: its angle was negative).
        scene.RunSeconds(1.5f);
        var frame = player.characterController.FollowerGO;
        // Projecting the offset on the player's forward and right axes splits it into distance
        // ahead and distance to the side; a negative value along Right means left.
        Vector3 offset = racer.charRigidContainer.Position - frame.Position;
        Assert.True(Vector3.Dot(offset, frame.Forward) > 5f, $"ahead {Vector3.Dot(offset, frame.Forward)}");
        Assert.True(Vector3.Dot(offset, frame.Right) < -1.5f, $"side {Vector3.Dot(offset, frame.Right)}");
    }

    [Fact]
    public void A_trampoline_throw_starts_no_flight_routine_and_is_not_the_jumper_bots_jump()
    {
        var (scene, _, bot) = Racing(80f, 60f, raceNum: 0);
        Assert.True(bot.jumperBot);
        // Called directly on a jumper bot, the case where a jump could be mistaken for its own.
        // Both steering routines end up off, unlike a self jump, which turns air control on.
        bot.CharacterJumped(false, null, false, true);
        Assert.False(bot.AirControlroutineC.IsRunning);
        Assert.False(bot.SmoothControlRoutineC.IsRunning);
        Assert.False(scene.Race.IsJumperBotJumped);
    }

    [Fact]
    public void An_impact_during_a_self_jump_ends_it_and_the_bot_weaves_again()
    {
        var (scene, _, bot) = Racing(80f, 40f);
        var racer = bot.characterController;
        bot.DoSelfJump(true, false);
        // Long enough for the jump to be under way and short enough for the bot to be still
        // climbing, so the impact interrupts it.
        scene.RunSeconds(0.1f);
        Assert.True(racer.isDoingSelfJump);

        racer.Impact();
        Assert.False(racer.isDoingSelfJump);
        Assert.False(bot.SelfJumpingRoutineC.IsRunning);
        Assert.True(bot.botLogic.IdleControlC.IsRunning);
        // A second later the bot is still on the tube, so the climb was really called off and not
        // merely unflagged.
        scene.RunSeconds(1f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
    }

    [Fact]
    public void A_bot_revived_in_the_air_drops_its_flight_steering_and_steers_on_the_tube_again()
    {
        var (scene, _, bot) = Racing(80f, 40f);
        var racer = bot.characterController;
        bot.DoSelfJump(true, true);
        Assert.True(scene.RunUntil(() => racer.characterStatus != CharacterStatus.OnTube, 3f));
        Assert.True(bot.AirControlroutineC.IsRunning);

        bot.ReviveCharacter(200f);
        // Checked before any step: ReviveCharacter itself swaps air control for tube smoothing.
        // Its argument is a track distance, hence the 200 to 240 m expected after a second of
        // sliding.
        Assert.False(bot.AirControlroutineC.IsRunning);
        Assert.True(bot.SmoothControlRoutineC.IsRunning);
        scene.RunSeconds(1f);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        Assert.InRange(racer.pathFollower.FollowerDistancePassed, 200f, 240f);
    }

    [Fact]
    public void A_bot_whose_flight_ends_in_the_pool_drops_its_flight_steering()
    {
        var (scene, _, bot) = Racing(80f, 40f);
        var racer = bot.characterController;
        bot.DoSelfJump(true, true);
        Assert.True(scene.RunUntil(() => racer.characterStatus != CharacterStatus.OnTube, 3f));
        Assert.True(bot.AirControlroutineC.IsRunning);

        racer.PoolWaterEntered();
        Assert.False(bot.AirControlroutineC.IsRunning);
        Assert.False(bot.SelfJumpingRoutineC.IsRunning);
        Assert.False(racer.flightUltraSonicContainer!.GameObject.ActiveSelf);
        // Nothing steers the stopped body any more.
        var body = racer.charRigidController.Transform;
        Vector3 at = body.Position;
        scene.RunSeconds(0.5f);
        // Only X and Z are compared, so the body may still move vertically while any sideways or
        // forward steering would show.
        Assert.Equal(at.X, body.Position.X, 3);
        Assert.Equal(at.Z, body.Position.Z, 3);
    }

    /// <summary>
    /// Control was not enabled here, yet the feedback takes effect. Target and angle must change
    /// together: with the old target left in place, smoothing would pull the bot back from where
    /// the bump put it.
    /// </summary>
    [Fact]
    public void A_bump_moving_the_bot_makes_its_new_angle_the_target()
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        bot.ControlFeedback(35f);
        Assert.Equal((35f, 35f), (bot.targetControlRotation, bot.characterController.currRot));
    }
}
