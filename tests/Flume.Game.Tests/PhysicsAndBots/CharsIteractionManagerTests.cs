using System.Numerics;
using Flume.Engine;
using Flume.Game.Racers;
using static Flume.Game.PhysicsAndBots.CharsIteractionManager;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.PhysicsAndBots;

public class CharsIteractionManagerTests
{
    // Racer 1's body at the origin facing +z (right axis +x); racer 2 at distance 1 in the direction seen from racer 1
    // at `angle` degrees from its forward axis, towards its left (−x) or right (+x).
    private static (CharController r1, CharController r2) Placed(BotScene scene, float angle, bool otherOnRight)
    {
        var r1 = scene.Racers.AddRacer(name: "One");
        var r2 = scene.Racers.AddRacer(name: "Two");
        r1.charRigidContainer.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        float a = angle * Mathx.Deg2Rad;
        // The referee measures the direction from racer 2 to racer 1, i.e. the opposite of where racer 2 is.
        var towardsOther = new Vector3(MathF.Sin(a) * (otherOnRight ? 1f : -1f), 0f, MathF.Cos(a));
        r2.charRigidContainer.SetPositionAndRotation(towardsOther, Quaternion.Identity);
        return (r1, r2);
    }

    [Theory]
    // The direction d runs from racer 2 to racer 1: racer 2 straight behind gives d along forward (0°).
    [InlineData(180f, false, false, CollisionDirectionStatus.CollidedFromBack)]
    [InlineData(150f, false, false, CollisionDirectionStatus.CollidedFromBack)] // d at exactly 30° from forward
    [InlineData(149f, false, false, CollisionDirectionStatus.CollidedFromLeft)] // d at 31°: a side contact
    [InlineData(30f, true, false, CollisionDirectionStatus.CollidedFromRight)] // d at exactly 150°: still a side contact
    [InlineData(29f, true, false, CollisionDirectionStatus.CollidedFromFront)] // d at 151°
    [InlineData(90f, true, false, CollisionDirectionStatus.CollidedFromRight)] // d at exactly 90° to the right axis
    [InlineData(95f, true, false, CollisionDirectionStatus.CollidedFromRight)]
    [InlineData(85f, false, false, CollisionDirectionStatus.CollidedFromLeft)]
    [InlineData(0f, true, false, CollisionDirectionStatus.CollidedFromFront)]
    [InlineData(0f, true, true, CollisionDirectionStatus.CollidedFromRight)] // boosting: head-on counts as a side contact
    [InlineData(10f, false, true, CollisionDirectionStatus.CollidedFromLeft)]
    [InlineData(10f, true, true, CollisionDirectionStatus.CollidedFromRight)]
    public void The_direction_of_a_contact_is_judged_from_racer_1s_axes(float angleOfOther, bool otherOnRight, bool boosting, CollisionDirectionStatus expected)
    {
        var scene = new BotScene();
        var (r1, r2) = Placed(scene, angleOfOther, otherOnRight);
        if (boosting) r1.characterIteractionStatus = CharIteractionStatus.Boosting;
        Assert.Equal(expected, scene.Referee.GetCollisionDirecitonStatus(r1, r2));
    }

    [Fact]
    public void A_contact_at_exactly_90_degrees_to_the_right_axis_is_from_the_right()
    {
        var scene = new BotScene();
        var (r1, r2) = Placed(scene, 0f, false);
        // Racer 2 straight below racer 1: d is at 90° to both the forward and the right axis.
        r2.charRigidContainer.Position = new Vector3(0f, -1f, 0f);
        Assert.Equal(CollisionDirectionStatus.CollidedFromRight, scene.Referee.GetCollisionDirecitonStatus(r1, r2));
    }

    // Racers of the given kinds riding the tube, with measured velocities set: sideways speeds along their body right axis.
    private static (CharController r1, CharController r2) Moving(BotScene scene, CharType t1, float sideways1, CharType t2, float sideways2)
    {
        var r1 = t1 == CharType.Player ? scene.AddPlayer().characterController : scene.Racers.AddRacer(name: "One");
        var r2 = t2 == CharType.Player ? scene.AddPlayer().characterController : scene.Racers.AddRacer(name: "Two");
        r1.velocity = new Vector3(sideways1, 0f, 20f);
        r2.velocity = new Vector3(sideways2, 0f, 20f);
        return (r1, r2);
    }

    [Theory]
    // With min 60 and max 120: a stronger bot pushes with 60 / 3; a stronger player with 3 × its sideways speed within 60..120.
    [InlineData(CharType.Bot, 2f, CharType.Bot, 2f, 20f)] // equal speeds: racer 1 is the stronger
    [InlineData(CharType.Bot, -2f, CharType.Bot, 2f, 20f)] // the speed counts without its sign
    [InlineData(CharType.Bot, 1f, CharType.Bot, 2f, -20f)]
    [InlineData(CharType.Player, 0f, CharType.Bot, 0.5f, -20f)] // a player sliding straight loses to any sideways bot
    [InlineData(CharType.Player, 30f, CharType.Bot, 1f, 90f)] // 3 × 30
    [InlineData(CharType.Player, 5f, CharType.Bot, 1f, 60f)] // 3 × 5 = 15, raised to the minimum
    [InlineData(CharType.Player, 50f, CharType.Bot, 1f, 120f)] // 150, lowered to the maximum
    [InlineData(CharType.Bot, 1f, CharType.Player, 30f, -90f)]
    public void The_force_priority_goes_to_the_larger_sideways_speed_and_a_winning_player_hits_harder(
        CharType t1, float s1, CharType t2, float s2, float expected)
    {
        var scene = new BotScene();
        scene.Referee.MinMaxBumpForce = new Vector2(60f, 120f);
        var (r1, r2) = Moving(scene, t1, s1, t2, s2);
        Assert.Equal(expected, scene.Referee.GetCollisionForcePriority(r1, r2), 3);
    }

    // A bot on the player's left (the player pushed from the left) with the player straight and the bot moving sideways.
    private static (BotScene scene, CharController player, CharController bot) SideBySide(int raceNum, float playerSideways = 0f)
    {
        var scene = new BotScene(raceNum: raceNum);
        var player = scene.AddPlayer().characterController;
        var bot = scene.AddBot(0);
        player.charRigidContainer.SetPositionAndRotation(new Vector3(0.5f, -3.6f, 50f), Quaternion.Identity);
        bot.characterController.charRigidContainer.SetPositionAndRotation(new Vector3(-0.3f, -3.6f, 50f), Quaternion.Identity);
        player.velocity = new Vector3(playerSideways, 0f, 20f);
        bot.characterController.velocity = new Vector3(3f, 0f, 20f);
        scene.Referee.StartChecking();
        return (scene, player, bot.characterController);
    }

    [Theory]
    [InlineData(0, 3f)] // first race: a third of the bot's force (60 / 3 / 3)
    [InlineData(1, 2f)] // afterwards half of it
    public void A_bot_winning_a_side_contact_pushes_the_player_with_a_divided_force(int raceNum, float divisor)
    {
        var (scene, player, bot) = SideBySide(raceNum);
        int frozen = 0, freed = 0;
        bot.SetDisableControlCallback(() => frozen++);
        bot.SetEnableControlCallback(() => freed++);
        scene.Referee.CharsCollided(player.charRigidController, bot.charRigidController);

        Assert.Equal(CharIteractionStatus.BumpedToRight, player.characterIteractionStatus);
        Assert.Same(bot, player.BumperChar);
        Assert.Equal(CharIteractionStatus.Normal, bot.characterIteractionStatus);
        // The winner's own steering is frozen until the next frame.
        Assert.Equal((1, 0), (frozen, freed));
        scene.Step();
        Assert.Equal((1, 1), (frozen, freed));
        // The bump routine pushes force − k × step, then force − 2 k × step...: the second push gives the force.
        float before = player.currRot;
        while (player.currRot == before) scene.StepPhysics();
        float step = scene.World.Time.FixedDeltaTime;
        float force = player.currRot - before + 2f * scene.Referee.BumpForceDecreasingK * step;
        Assert.Equal(scene.Referee.BumpForceK * scene.Referee.MinMaxBumpForce.X / 3f / divisor, force, 3);
    }

    [Theory]
    [InlineData(CharacterStatus.OnTube, CharacterStatus.OnTube, true)]
    [InlineData(CharacterStatus.BumpedJump, CharacterStatus.OnTube, false)]
    [InlineData(CharacterStatus.OnTube, CharacterStatus.ControlJumped, false)]
    [InlineData(CharacterStatus.TrampolineJump, CharacterStatus.TrampolineJump, false)]
    public void A_touch_between_racers_is_refereed_only_while_both_ride_the_tube(CharacterStatus playerStatus, CharacterStatus botStatus, bool refereed)
    {
        var (_, player, bot) = SideBySide(raceNum: 2);
        player.characterStatus = playerStatus;
        bot.characterStatus = botStatus;

        player.charRigidController.CharactersTriggered(bot.charRigidController.GameObject);

        Assert.Equal(refereed ? CharIteractionStatus.BumpedToRight : CharIteractionStatus.Normal, player.characterIteractionStatus);
    }

    [Fact]
    public void A_boosting_player_rammed_head_on_pushes_the_bot_sideways()
    {
        var scene = new BotScene();
        var player = scene.AddPlayer().characterController;
        var bot = scene.AddBot(0).characterController;
        player.charRigidContainer.SetPositionAndRotation(new Vector3(0f, -3.6f, 50f), Quaternion.Identity);
        bot.charRigidContainer.SetPositionAndRotation(new Vector3(0.05f, -3.6f, 50.8f), Quaternion.Identity);
        player.velocity = new Vector3(0f, 0f, 20f);
        bot.velocity = new Vector3(4f, 0f, 20f);
        player.characterIteractionStatus = CharIteractionStatus.Boosting;
        scene.Referee.StartChecking();

        int frozen = 0;
        player.SetDisableControlCallback(() => frozen++);
        scene.Referee.CharsCollided(player.charRigidController, bot.charRigidController);

        // Head-on and slower sideways, yet the boosting player wins: the bot (on the player's right) goes right, and
        // the player's steering is frozen for the moment of the hit.
        Assert.Equal(1, frozen);
        Assert.Equal(CharIteractionStatus.BumpedToRight, bot.characterIteractionStatus);
        Assert.Same(player, bot.BumperChar);
        Assert.Equal(CharIteractionStatus.Boosting, player.characterIteractionStatus);
        Assert.Equal(0f, player.deltaIteractionSpeed);
    }

    [Theory]
    [InlineData(true)] // the bot is ahead of the player
    [InlineData(false)] // the bot is behind
    public void A_contact_from_behind_or_ahead_changes_speeds_only(bool botAhead)
    {
        var scene = new BotScene();
        var player = scene.AddPlayer().characterController;
        var bot = scene.AddBot(0).characterController;
        player.charRigidContainer.SetPositionAndRotation(new Vector3(0f, -3.6f, 50f), Quaternion.Identity);
        bot.charRigidContainer.SetPositionAndRotation(new Vector3(0f, -3.6f, botAhead ? 50.7f : 49.3f), Quaternion.Identity);
        scene.Referee.StartChecking();

        scene.Referee.CharsCollided(player.charRigidController, bot.charRigidController);
        scene.RunSeconds(0.2f);

        var (front, back) = botAhead ? (bot, player) : (player, bot);
        Assert.Equal(CharIteractionStatus.BumpedForward, front.characterIteractionStatus);
        Assert.Same(back, front.BumperChar);
        Assert.True(front.deltaIteractionSpeed > 0f);
        Assert.True(back.deltaIteractionSpeed < 0f);
        Assert.Equal(CharIteractionStatus.Normal, back.characterIteractionStatus);
        Assert.Equal(default, player.BumpingRoutineC);
        Assert.Equal(default, bot.BumpingRoutineC);
    }

    [Fact]
    public void Only_the_players_report_and_the_higher_index_bots_report_are_refereed_and_nothing_while_checking_is_off()
    {
        var (scene, player, bot) = SideBySide(2);
        var other = scene.AddBot(1).characterController;
        other.charRigidContainer.SetPositionAndRotation(new Vector3(-1f, -3.6f, 50f), Quaternion.Identity);
        other.velocity = new Vector3(1f, 0f, 20f);
        var referee = scene.Referee;

        referee.Init();
        referee.CharsCollided(player.charRigidController, bot.charRigidController);
        Assert.Equal(CharIteractionStatus.Normal, player.characterIteractionStatus);

        referee.StartChecking();
        referee.CharsCollided(bot.charRigidController, player.charRigidController); // a bot's report of the player
        referee.CharsCollided(bot.charRigidController, other.charRigidController); // bot 0 reporting bot 1
        Assert.All(new[] { player, bot, other }, r => Assert.Equal(CharIteractionStatus.Normal, r.characterIteractionStatus));

        // Bot 1 reports bot 0 on its right; bot 0 is faster sideways, so bot 1 is pushed to the left.
        referee.CharsCollided(other.charRigidController, bot.charRigidController);
        Assert.Equal(CharIteractionStatus.BumpedToLeft, other.characterIteractionStatus);
        Assert.Same(bot, other.BumperChar);
        Assert.Equal(CharIteractionStatus.Normal, bot.characterIteractionStatus);
    }
}
