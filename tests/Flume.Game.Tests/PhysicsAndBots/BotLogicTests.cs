/*
 * Tests how a bot decides what to do about racers and obstacles near it. Two table functions turn
 * a difficulty and a draw into an interaction type; CharLocal and ObstacleLocal then take sensor
 * reports and start the routine that suits the type, while Idle starts the weave. Reacting
 * prepares a bot whose logic and control are both on, since reports are ignored before the start
 * and targets are dropped without control. Most outcomes are read from the running routines and
 * from targetControlRotation, sampled frame by frame through Targets.
 */
using Flume.Game.Core;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using static Flume.Game.PhysicsAndBots.BotLogic;

namespace Flume.Game.Tests.PhysicsAndBots;

public class BotLogicTests
{
    /// <summary>
    /// The rows sit on both sides of the edges. At 0.33 a draw of 3 is still an avoider and 4 is
    /// disabled, while at 0.331 the next band applies and 4 is an avoider again.
    /// </summary>
    [Theory]
    // Normal table: h ≤ 0.33 (0.33 itself included), then up to 0.8 (0.8 included), then preventers only.
    [InlineData(0f, 0, BotIteractionType.Avoider)]
    [InlineData(0.33f, 3, BotIteractionType.Avoider)]
    [InlineData(0.33f, 4, BotIteractionType.Disabled)]
    [InlineData(0.33f, 6, BotIteractionType.Disabled)]
    [InlineData(0.33f, 7, BotIteractionType.Preventer)]
    [InlineData(0.33f, 8, BotIteractionType.Preventer)]
    [InlineData(0.33f, 9, BotIteractionType.Bumper)]
    [InlineData(0.33f, 10, BotIteractionType.Bumper)]
    [InlineData(0.331f, 4, BotIteractionType.Avoider)]
    [InlineData(0.8f, 5, BotIteractionType.Disabled)]
    [InlineData(0.8f, 8, BotIteractionType.Disabled)]
    [InlineData(0.8f, 9, BotIteractionType.Preventer)]
    [InlineData(0.8f, 10, BotIteractionType.Preventer)]
    [InlineData(0.81f, 0, BotIteractionType.Preventer)]
    [InlineData(0.9f, 10, BotIteractionType.Preventer)]
    public void The_normal_type_table(float h, int r, BotIteractionType expected) => Assert.Equal(expected, IteractionTypeFor(h, r));

    /// <summary>
    /// Bands end at 0.2, 0.3, 0.4 and 0.75, each limit belonging to the lower band, as the rows
    /// 0.01 above show. The same draw grows harsher with difficulty: 4 is disabled at 0.2, a
    /// preventer at 0.75 and a bumper at 0.76. Killers occur in these rows from 0.4 on.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2, BotIteractionType.Avoider)]
    [InlineData(0.2f, 4, BotIteractionType.Disabled)]
    [InlineData(0.2f, 6, BotIteractionType.Preventer)]
    [InlineData(0.2f, 7, BotIteractionType.Bumper)]
    [InlineData(0.21f, 5, BotIteractionType.Disabled)]
    [InlineData(0.3f, 6, BotIteractionType.Preventer)]
    [InlineData(0.3f, 10, BotIteractionType.Preventer)]
    [InlineData(0.31f, 3, BotIteractionType.Disabled)]
    [InlineData(0.4f, 6, BotIteractionType.Preventer)]
    [InlineData(0.4f, 8, BotIteractionType.Bumper)]
    [InlineData(0.4f, 9, BotIteractionType.Killer)]
    [InlineData(0.41f, 1, BotIteractionType.Avoider)]
    [InlineData(0.41f, 2, BotIteractionType.Disabled)]
    [InlineData(0.75f, 4, BotIteractionType.Preventer)]
    [InlineData(0.75f, 7, BotIteractionType.Bumper)]
    [InlineData(0.75f, 8, BotIteractionType.Killer)]
    [InlineData(0.76f, 0, BotIteractionType.Preventer)]
    [InlineData(0.76f, 3, BotIteractionType.Preventer)]
    [InlineData(0.76f, 4, BotIteractionType.Bumper)]
    [InlineData(1f, 10, BotIteractionType.Killer)]
    public void The_smartbots_type_table(float h, int r, BotIteractionType expected) => Assert.Equal(expected, IteractionTypeNewFor(h, r));

    // Bot 0 of a race's field with its sensors, and another racer for it to react to.
    private static (BotScene scene, BotController bot, CharController other) Reacting(float hardness = 0.5f)
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        var other = scene.Racers.AddRacer(name: "Other");
        scene.Race.totalHardness = hardness;
        // Both switches are needed: without the first, sensor reports are ignored; without the
        // second, the steering targets are dropped.
        bot.botLogic.LogicStarted = true;
        bot.ControlEnabled = true;
        return (scene, bot, other);
    }

    [Fact]
    public void At_difficulty_0_9_every_interactable_bot_becomes_a_preventer_at_its_first_contact()
    {
        var (_, bot, other) = Reacting(0.9f);
        // Assigned directly, the type may still be redrawn at a contact. Difficulty 0.9 lies in
        // the band with preventers only, so the draw cannot change the result.
        bot.botLogic.CurrentBotIteractionType = BotIteractionType.Avoider;
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, 2);
        Assert.Equal(BotIteractionType.Preventer, bot.botLogic.CurrentBotIteractionType);
        Assert.True(bot.botLogic.PreventCharRoutineC.IsRunning);
    }

    [Fact]
    public void A_type_set_by_the_onboarding_is_never_redrawn_and_a_killer_on_sensor_2_only_weaves_again()
    {
        var (_, bot, other) = Reacting(0.9f);
        var logic = bot.botLogic;
        // Unlike a plain assignment, this call fixes the type. A redraw at 0.9 would give a
        // preventer, so a type that stays Killer proves there was none.
        logic.SetDefaultIteractionType(BotIteractionType.Killer);
        logic.CharLocal(other.charRigidContainer.GameObject, 2);
        Assert.Equal(BotIteractionType.Killer, logic.CurrentBotIteractionType);
        // A killer swings on reports from sensors 1 and 3; sensor 2 gives it no side to swing to,
        // so it goes back to weaving.
        Assert.True(logic.IdleControlC.IsRunning);
        Assert.False(logic.KillCharRoutineC.IsRunning);

        logic.SetDefaultIteractionType(BotIteractionType.Disabled);
        logic.CharLocal(other.charRigidContainer.GameObject, 1);
        Assert.Equal(BotIteractionType.Disabled, logic.CurrentBotIteractionType);
        Assert.True(logic.IdleControlC.IsRunning);

        // Other sensor indexes get no reaction at all.
        logic.StopAllRoutines();
        logic.CharLocal(other.charRigidContainer.GameObject, 0);
        Assert.False(logic.IdleControlC.IsRunning);
    }

    [Fact]
    public void Reports_before_the_start_are_ignored()
    {
        var (_, bot, other) = Reacting();
        // Undoes what Reacting switched on. Control stays enabled, so only this flag can explain
        // why nothing starts.
        bot.botLogic.LogicStarted = false;
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, 2);
        bot.botLogic.ObstacleLocal(other.charRigidContainer.GameObject, 0);
        Assert.False(bot.botLogic.IdleControlC.IsRunning || bot.botLogic.AvoidObstacleC.IsRunning || bot.botLogic.PreventCharRoutineC.IsRunning);
    }

    // Runs the scene for `seconds`, recording the bot's steering target each frame.
    private static List<float> Targets(BotScene scene, BotController bot, float seconds)
    {
        var targets = new List<float>();
        // Counts 60 frames to the second, one sample each: 1.5 s gives 90 samples.
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            scene.Step();
            targets.Add(bot.targetControlRotation);
        }
        return targets;
    }

    /// <summary>
    /// At 30° the kill peaks at 30 + 80 = 110, beyond the ordinary steering limit. Sensor 3 expects
    /// the mirror image, −110, and not 30 − 80 = −50. A bump stops somewhere from 21 to 30.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 30f, 110f, 110f)] // kill: 80° beyond the other racer at 30°, towards increasing angle
    [InlineData(true, 3, 30f, -110f, -110f)] // sensor 3: the other way
    [InlineData(false, 1, 30f, 21f, 30f)] // bump: 0 to 9° short of it
    public void The_kill_routine_swings_at_the_other_racer_and_back_then_weaves(bool kill, int sensor, float otherAngle, float peakFrom, float peakTo)
    {
        var (scene, bot, other) = Reacting();
        other.currRot = otherAngle;
        bot.botLogic.SetDefaultIteractionType(kill ? BotIteractionType.Killer : BotIteractionType.Bumper);
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, sensor);
        Assert.True(bot.botLogic.KillCharRoutineC.IsRunning);

        var targets = Targets(scene, bot, 1.5f);
        // The swing goes out and comes back, so its furthest point is the highest sample for
        // sensor 1 and the lowest for sensor 3.
        float peak = sensor == 1 ? targets.Max() : targets.Min();
        Assert.InRange(peak, peakFrom - 0.01f, peakTo + 0.01f);
        Assert.False(bot.botLogic.KillCharRoutineC.IsRunning);
        Assert.True(bot.botLogic.IdleControlC.IsRunning);
    }

    [Fact]
    public void A_kill_swing_cut_short_by_another_decision_swings_in_full_at_the_next_kill()
    {
        var (scene, bot, other) = Reacting();
        other.currRot = 30f;
        bot.botLogic.SetDefaultIteractionType(BotIteractionType.Killer);
        bot.characterController.currRot = 0f;
        bot.targetControlRotation = 0f;
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, 1);
        // Cut short in the middle of the swing out.
        for (int i = 0; i < 60 && bot.targetControlRotation < 20f; i++) scene.Step();
        // Confirms that the wait ended in mid-swing, past 20 but short of the 110 peak. The wait
        // gives up after 60 frames, so a swing that never starts fails here.
        Assert.InRange(bot.targetControlRotation, 20f, 100f);
        bot.botLogic.Idle();
        Assert.False(bot.botLogic.KillCharRoutineC.IsRunning);
        scene.RunSeconds(0.5f);

        bot.botLogic.StopAllRoutines();
        // The weave has moved the bot meanwhile, so angle and target are both put back to 0;
        // otherwise the samples before the second swing could not be expected to read 0.
        bot.characterController.currRot = 0f;
        bot.targetControlRotation = 0f;
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, 1);
        // The first five samples cover 5/60 = 0.083 s, less than the shortest reaction time, so
        // the target must not have moved yet.
        var targets = Targets(scene, bot, 1.5f);
        // From the start again: the reaction time first (at least 0.1 s), then the full swing to 80° beyond the other racer.
        Assert.All(targets.Take(5), t => Assert.Equal(0f, t));
        Assert.InRange(targets.Max(), 109.99f, 110.01f);
        Assert.True(bot.botLogic.IdleControlC.IsRunning);
    }

    [Fact]
    public void A_preventer_follows_the_other_racers_angle_for_10_seconds_then_weaves()
    {
        var (scene, bot, other) = Reacting();
        other.currRot = -40f;
        bot.botLogic.SetDefaultIteractionType(BotIteractionType.Preventer);
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, 2);
        scene.RunSeconds(3f);
        Assert.InRange(bot.characterController.currRot, -41f, -39f);
        Assert.True(bot.botLogic.PreventCharRoutineC.IsRunning);
        // Still following just before the 10 s are up (they start after the reaction time)...
        other.currRot = 20f;
        // This makes 9.8 s since the contact, just inside the 10 s. The further second brings it
        // to 10.8 s, which leaves room for the reaction time before the following began.
        scene.RunSeconds(6.8f);
        Assert.True(bot.botLogic.PreventCharRoutineC.IsRunning);
        Assert.InRange(bot.characterController.currRot, 19f, 21f);
        // ...and weaving soon after.
        scene.RunSeconds(1f);
        Assert.False(bot.botLogic.PreventCharRoutineC.IsRunning);
        Assert.True(bot.botLogic.IdleControlC.IsRunning);
    }

    [Fact]
    public void An_avoider_steers_away_from_the_other_racer_up_to_its_limit_and_holds()
    {
        var (scene, bot, other) = Reacting();
        // The bot stands at 10° and the other racer at 5°, so away means towards increasing
        // angles, up to the positive limit. Angle and target start equal so that smoothing adds no
        // movement of its own.
        bot.characterController.currRot = 10f;
        bot.targetControlRotation = 10f;
        other.currRot = 5f;
        bot.botLogic.SetDefaultIteractionType(BotIteractionType.Avoider);
        bot.botLogic.CharLocal(other.charRigidContainer.GameObject, 2);
        scene.RunSeconds(2f);
        Assert.Equal(bot.BotControlMaxRotation, bot.targetControlRotation);
        // Neither routine runs at the end: an avoider stays at its limit instead of returning to
        // the weave.
        Assert.False(bot.botLogic.AvoidCharRoutineC.IsRunning);
        Assert.False(bot.botLogic.IdleControlC.IsRunning);
    }

    [Fact]
    public void The_idle_weave_sweeps_between_the_steering_limits()
    {
        var (scene, bot, _) = Reacting();
        bot.botLogic.Idle();
        // Two minutes give the weave time to reach both ends. With a limit of 62 the highest
        // target has to lie between 61 and 67, so a small overshoot is accepted.
        var targets = Targets(scene, bot, 120f);
        float limit = bot.BotControlMaxRotation;
        Assert.True(targets.Max() > limit - 1f && targets.Max() < limit + 5f, $"highest target {targets.Max()}");
        Assert.True(targets.Min() < -limit + 1f && targets.Min() > -limit - 5f, $"lowest target {targets.Min()}");
    }

    [Theory]
    [InlineData(3, 2, 0.1f, 1f)] // behind the player, difficulty ratio 0.1
    [InlineData(1, 2, 0.5f, 1.1f)] // one place ahead, ratio 0.5
    [InlineData(5, 2, 0.9f, 1.5f)]
    [InlineData(0, 2, 0.9f, 0f)] // two places ahead: 6 to 9 with even odds, else its own value stays
    public void The_idle_weave_takes_its_aggressiveness_from_the_places_and_the_difficulty(int botPos, int playerPos, float ratio, float expected)
    {
        // The ratio is totalHardness over raceDefaultHardness. With the default at 0.6, a ratio of
        // 0.1 needs a total of 0.06.
        var (scene, bot, _) = Reacting(ratio * 0.6f);
        scene.Race.raceDefaultHardness = 0.6f;
        scene.AddPlayer().currentRacePos = playerPos;
        bot.currentRacePos = botPos;
        // 3 matches none of the expected results, so an unchanged value is recognisable. In the
        // row with expected 0, which stands for the random case, it is one of the two valid
        // outcomes.
        bot.botLogic.agressiveness = 3f;
        bot.botLogic.Idle();
        scene.RunSeconds(1.6f);
        Assert.True(bot.botLogic.IdleControlC.IsRunning);
        if (expected > 0f) Assert.Equal(expected, bot.botLogic.agressiveness, 3);
        else Assert.True(bot.botLogic.agressiveness == 3f || bot.botLogic.agressiveness is >= 6f and <= 9f, $"aggressiveness {bot.botLogic.agressiveness}");
    }

    // Frontal sensors blocked as listed; the free-space target for a bot at `ownAngle`.
    [Theory]
    [InlineData(new int[0], 0f, -1, 5, -22f)] // all clear: right target 132, left −22; the nearer wins
    [InlineData(new int[0], 60f, -1, 5, 70f)] // 132 is 72 away, −22 is 82 away: the right target, clamped to 70
    [InlineData(new[] { 2 }, 60f, 1, 5, 70f)] // only sensor 2 blocked: right target 88, clamped to 70
    [InlineData(new[] { 2 }, 0f, 1, 5, -22f)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 30f, 0, -1, 0f)] // both halves blocked: 0
    [InlineData(new[] { 4, 5 }, 10f, 3, 6, 44f)] // right target 44 (10 → 34 away), left −44 (54 away)
    public void The_free_space_search_picks_the_nearer_free_side(int[] blocked, float ownAngle, int mostRight, int mostLeft, float expected)
    {
        var scene = new BotScene();
        var bot = scene.AddBot(0);
        var fan = bot.botLogic.ultrasonicController.FrontalUltrasonicColliders;
        Assert.Equal(9, fan.Length);
        // Sensors are flagged by hand and no physics step follows, so the search sees exactly the
        // blocked set of the row.
        foreach (int i in blocked) fan[i].ObstacleInside = true;
        bot.botLogic.FindFreeSpace();
        // FindFreeSpace has to run first, as it leaves the two indexes behind. The rows fit 22°
        // per sensor: right index i gives (5 − i) × 22, so 3 gives 44 and −1 gives 132; left gives
        // (4 − i) × 22, so 6 gives −44. The nearer one is then clamped to 70.
        Assert.Equal((mostRight, mostLeft), (bot.botLogic.mostRightFree, bot.botLogic.mostLeftFree));
        float target = bot.botLogic.FreeSpaceTarget(ownAngle);
        Assert.Equal(expected, target);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(ABModes.SmartBots, true)]
    public void A_clear_way_ahead_ends_the_obstacle_avoidance_only_in_the_smartbots_mode(int mode, bool ends)
    {
        var (scene, bot, other) = Reacting();
        // The mode is a static of GameManager and not part of the scene, so both rows set it
        // explicitly before the first report.
        GameManager.GameABMode = mode;
        var logic = bot.botLogic;
        logic.ObstacleLocal(other.charRigidContainer.GameObject, 0);
        Assert.True(logic.AvoidingObstacle);
        // While avoiding, racer reactions and idle are ignored.
        logic.SetDefaultIteractionType(BotIteractionType.Preventer);
        logic.CharLocal(other.charRigidContainer.GameObject, 2);
        Assert.False(logic.PreventCharRoutineC.IsRunning);

        // In the SmartBots mode this one call stops the avoidance and starts the weave at once,
        // before any frame; in mode 0 the avoidance simply goes on.
        logic.NoObstacleAtFront();
        Assert.Equal(!ends, logic.AvoidingObstacle);
        Assert.Equal(!ends, logic.AvoidObstacleC.IsRunning);
        Assert.Equal(ends, logic.IdleControlC.IsRunning);
        scene.Step();
    }
}
