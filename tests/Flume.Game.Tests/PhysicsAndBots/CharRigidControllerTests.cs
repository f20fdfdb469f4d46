/*
 * Drives CharRigidController through a racer in a small track scene and checks what happens to the
 * body once it leaves plain riding: launches, steered flight, trigger volumes and the pool dive.
 * Most tests put the racer or a volume in place by hand, run frames so that physics and routines
 * act, and then read the body's position or velocity. Frames are shorter than physics steps, so
 * one frame may run no step at all; the tests therefore run several frames or watch the step
 * counter. GameManager's static fields are shared, and the game-over test sets them itself.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Racers;
using Flume.Game.Tests.Racers;
using Flume.Game.Track;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.PhysicsAndBots;

public class CharRigidControllerTests
{
    /// <summary>
    /// Gives a racer already riding, 20 units along a 300-unit tube. The three frames last 0.05 s,
    /// enough for physics steps to run and for the tube to be listed on the racer.
    /// </summary>
    private static (RacerScene scene, CharController racer) Riding(CharType type = CharType.Bot)
    {
        var scene = new RacerScene();
        scene.AddTube(Vector3.Zero, 300f);
        scene.BuildTrack();
        var racer = scene.AddRacer(type);
        racer.SetFollowOffset(20f);
        racer.StartCharacter();
        scene.Step(3);
        return (scene, racer);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.3f)]
    public void A_launch_sets_the_mass_and_the_extra_gravity_is_gravity_times_the_mass(bool followPlayer, float mass)
    {
        var (scene, racer) = Riding();
        var rigid = racer.charRigidController;
        racer.pathFollower.StopFollow();
        var v = new Vector3(0f, 5f, 10f);
        if (followPlayer) rigid.JumpFollowPlayer(v);
        else rigid.Jump(v, 7f);
        Assert.Equal(mass, racer.rb.Mass, 5);
        Assert.True(rigid.useGravity);
        Assert.False(racer.rb.IsKinematic);

        // The body's own gravity is off (data): over one physics step only the extra gravity acts.
        float h = scene.World.Time.FixedDeltaTime;
        // Read after the launch and before the next physics step, so the launch speed itself drops
        // out of the difference.
        float before = racer.rb.Velocity.Y;
        long steps = scene.World.Time.FixedStepCount;
        // A 1/60 s frame runs at most one 0.02 s step.
        while (scene.World.Time.FixedStepCount == steps) scene.Step();
        // The change in speed grows with the mass: over a 0.02 s step it is about -0.196 for mass
        // 1 and -0.255 for mass 1.3.
        Assert.Equal(-9.81f * mass * h, racer.rb.Velocity.Y - before, 3);
    }

    [Fact]
    public void Controlled_flight_keeps_the_launch_horizontal_speed_along_the_heading()
    {
        var (scene, racer) = Riding();
        var rigid = racer.charRigidController;
        racer.pathFollower.StopFollow();
        racer.characterStatus = CharacterStatus.ControlJumped;
        rigid.Jump(new Vector3(3f, 6f, 4f), 1f);
        rigid.StartFlightControl();
        Assert.False(rigid.useGravity);
        scene.Step(3);
        // The launch (3, 6, 4) has a horizontal length of 5, from √(9 + 16); the vertical 6 plays
        // no part.
        float expected = 5f * rigid.ForwardSpeed;
        Vector3 v = racer.rb.Velocity;
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 3);
        // Along the body's heading (+z here), whatever the launch's direction was.
        Assert.Equal(expected, v.Z, 3);

        // Turning the heading 90° turns the velocity with it at the next step.
        rigid.AirControl(90f / rigid.AirControlSensitivity);
        // Two frames last about 0.033 s, so at least one 0.02 s step falls within them and applies
        // the new heading.
        scene.Step(2);
        v = racer.rb.Velocity;
        Assert.Equal(expected, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        // The vertical speed integrates GravityForce: falling faster each step.
        float y0 = v.Y;
        scene.Step(6);
        // Six frames span 0.1 s, but the limit asks for just half of that fall, which leaves room
        // for how steps line up with frames.
        Assert.True(racer.rb.Velocity.Y < y0 + rigid.GravityForce * 0.05f);
    }

    [Fact]
    public void An_inactive_racer_ignores_entering_volumes_but_still_hears_of_leaving_them()
    {
        var (scene, racer) = Riding();
        // Remembers how many tubes the racer is on, since the last check expects the same number
        // back.
        int listed = racer.TubesThatCharacterIsOn.Count;
        Assert.True(listed > 0);
        racer.ActiveCharacter = false;
        // Out of the tube and back: the way out is reported, the way in is not.
        racer.pathFollower.StopFollow();
        racer.TubeCollisionCheckingEnabled = false;
        Vector3 at = racer.charRigidContainer.Position;
        racer.charRigidContainer.Position = at + new Vector3(0f, 50f, 0f);
        scene.Step(2);
        Assert.Empty(racer.TubesThatCharacterIsOn);
        racer.charRigidContainer.Position = at;
        scene.Step(2);
        Assert.Empty(racer.TubesThatCharacterIsOn);
        racer.ActiveCharacter = true;
        // An entry is reported at the crossing, and the body came back while the racer was
        // inactive. It must go out and in again to produce a new entry.
        racer.charRigidContainer.Position = at + new Vector3(0f, 50f, 0f);
        scene.Step(2);
        racer.charRigidContainer.Position = at;
        scene.Step(2);
        Assert.Equal(listed, racer.TubesThatCharacterIsOn.Count);
    }

    [Theory]
    [InlineData("obstacle")]
    [InlineData("booster")]
    public void A_volume_on_the_way_is_handed_on_by_its_tag_when_the_racer_rides_into_it(string tag)
    {
        var (scene, racer) = Riding();
        scene.World.BeginBuild();
        var referee = scene.World.CreateObject("Referee").AddComponent<CharsIteractionManager>();
        // A flat curve of 1 keeps the braking at its full value, so the obstacle case can expect
        // exactly 2.5 × -4 = -10 whatever the moment.
        referee.BrakingCurve = Engine.Animation.AnimationCurve.Constant(0f, 1f, 1f);
        referee.BrakingDuration = 1f;
        referee.MaxBraking = -4f;
        scene.World.EndBuild();
        scene.Game.charsIteractionManager = referee;
        // Any non-null bumper will do here; it lets the obstacle case prove that the field gets
        // cleared.
        racer.BumperChar = racer;

        // Root (with the obstacle's controller) → holder → volume, 15 units ahead on the racer's line.
        var root = scene.World.CreateObject("Root");
        var obstacle = root.AddComponent<ObstacleController>();
        var holder = scene.World.CreateObject("Holder", root.Transform);
        var volume = scene.World.CreateObject("Volume", holder.Transform);
        volume.Tag = tag;
        var box = volume.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 1f);
        obstacle.boxColliders = new[] { box };
        volume.Transform.Position = racer.charRigidContainer.Position + new Vector3(0f, 0f, 15f);

        // Stops at the first frame with a changed speed, so the checks below see the state right
        // after the contact.
        Assert.True(scene.RunUntil(() => racer.deltaIteractionSpeed != 0f, 3f), $"riding through a \"{tag}\" volume changed nothing");
        if (tag == "obstacle")
        {
            // The obstacle breaks, nobody is the bumper any more, and the racer brakes hard (2.5 × the braking).
            Assert.False(box.Enabled);
            Assert.Null(racer.BumperChar);
            Assert.Equal(-10f, racer.deltaIteractionSpeed, 3);
            Assert.Equal(CharIteractionStatus.Normal, racer.characterIteractionStatus);
        }
        else
        {
            Assert.True(box.Enabled);
            Assert.True(racer.deltaIteractionSpeed > 0f);
            Assert.Equal(CharIteractionStatus.Boosting, racer.characterIteractionStatus);
        }
    }

    [Fact]
    public void The_game_over_volume_counts_for_the_player_only_while_the_race_is_on()
    {
        var scene = new RacerScene();
        scene.AddTube(Vector3.Zero, 300f);
        scene.BuildTrack();
        var player = scene.AddPlayer();
        player.StartPlayer();
        var bot = scene.AddRacer();
        // No game flow here: the player's game over only stops its racer.
        Flume.Game.Core.GameManager.self = null!;
        scene.Step(2);
        var volume = scene.World.CreateObject("GameOver");
        volume.Tag = "gameOver";
        var box = volume.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 2f, 20f);

        // The player is in the air, as when it falls off the track.
        player.characterController.CharacterExitedTube_();
        Flume.Game.Core.GameManager.GameStarted = false;
        volume.Transform.Position = player.characterController.charRigidContainer.Position;
        scene.Step(2);
        // A distance of zero or more shows that the racer was not sent back behind the start.
        Assert.True(player.characterController.pathFollower.FollowerDistancePassed >= 0f);

        // Taking the volume away and bringing it back makes a fresh entry, this time with the race
        // on.
        volume.Transform.Position += new Vector3(0f, 100f, 0f);
        scene.Step(2);
        Flume.Game.Core.GameManager.GameStarted = true;
        volume.Transform.Position = player.characterController.charRigidContainer.Position;
        scene.Step(2);
        // The player's game over stops the racer and puts it behind the start.
        Assert.InRange(player.characterController.pathFollower.FollowerDistancePassed, -200f, -100f);
        Assert.True(player.characterController.rb.IsKinematic);

        // GameStarted is still true here, so the racer being a bot is what makes the difference.
        bot.CharacterExitedTube_();
        volume.Transform.Position = bot.charRigidContainer.Position;
        scene.Step(2);
        Assert.True(bot.pathFollower.FollowerDistancePassed >= 0f);
        Assert.False(bot.rb.IsKinematic);
    }

    /// <summary>
    /// A finish through the air surfaces where the dive ended; the other kind travels 10 further
    /// along z while rising.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 10f)]
    public void The_pool_dive_goes_13_or_14_below_the_surface_and_surfaces_0_1_below_it(bool throughTheAir, float onward)
    {
        var depths = new SortedSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var scene = new RacerScene(seed);
            var player = scene.AddPlayer();
            player.isFinishedWithCollider = throughTheAir;
            var pool = scene.World.CreateObject("Pool").AddComponent<PoolController>();
            pool.PoolWater = scene.World.CreateObject("Water");
            pool.PoolWater.Transform.Position = new Vector3(0f, -30f, 0f);
            scene.Game.poolController = pool;

            var rigid = player.characterController.charRigidController;
            var body = rigid.Transform;
            body.SetPositionAndRotation(new Vector3(0f, -29f, 100f), Mathx.Euler(40f, 0f, 0f));
            rigid.PoolWaterEntered();

            float deepest = float.MaxValue;
            Vector3 diveEnd = default;
            // The condition returns false on purpose, so the full 2.2 s run while it records the
            // lowest point. The strict comparison keeps the first position at that depth, which is
            // where the onward travel is measured from.
            scene.RunUntil(() =>
            {
                if (body.Position.Y < deepest)
                {
                    deepest = body.Position.Y;
                    diveEnd = body.Position;
                }
                return false;
            }, 2.2f);
            // With the surface at -30, a lowest point of -43 gives a depth of 13.
            float depth = -30f - deepest;
            Assert.True(MathF.Abs(depth - 13f) < 1e-3f || MathF.Abs(depth - 14f) < 1e-3f, $"dove {depth} below the surface");
            depths.Add((int)MathF.Round(depth));
            // The body entered pitched at 40° and must be level by the end of the dive.
            Assert.Equal(0f, Mathx.NormalizeAngle(body.EulerAngles.X), 1);

            Assert.True(scene.RunUntil(() => !rigid.PoolWaterEnteredRoutineC.IsRunning, 4f), "the surfacing never ended");
            Assert.Equal(-30.1f, body.Position.Y, 3);
            // Euler angles may be read as 330°, so the pitch is normalised before it is compared
            // with -30°.
            Assert.Equal(-30f, Mathx.NormalizeAngle(body.EulerAngles.X), 1);
            Assert.Equal(diveEnd.Z + onward, body.Position.Z, 2);
            Assert.True(rigid.PoolWaterExitEffects!.ActiveSelf);
        }
        // Both depths come up over the seeds: the depth is drawn, not fixed.
        Assert.Equal(new[] { 13, 14 }, depths);
    }

    [Fact]
    public void A_second_dive_of_the_same_racer_dives_and_surfaces_from_where_it_enters()
    {
        var scene = new RacerScene(3);
        var player = scene.AddPlayer();
        var pool = scene.World.CreateObject("Pool").AddComponent<PoolController>();
        pool.PoolWater = scene.World.CreateObject("Water");
        pool.PoolWater.Transform.Position = new Vector3(0f, -30f, 0f);
        scene.Game.poolController = pool;
        var rigid = player.characterController.charRigidController;
        var body = rigid.Transform;
        for (int dive = 0; dive < 2; dive++)
        {
            // The dives enter at z = 100 and z = 150. Their allowed ranges, 100 to 115 and 150 to
            // 165, do not overlap, so a start position left over from the first dive would fail
            // the second.
            body.SetPositionAndRotation(new Vector3(0f, -29f, 100f + 50f * dive), Mathx.Euler(40f, 0f, 0f));
            rigid.PoolWaterEntered();
            float deepest = float.MaxValue;
            Assert.True(scene.RunUntil(() =>
            {
                // The condition does two jobs: it tracks the lowest point and ends the run when
                // the routine stops.
                deepest = MathF.Min(deepest, body.Position.Y);
                return !rigid.PoolWaterEnteredRoutineC.IsRunning;
            }, 6f), $"dive {dive}: the surfacing never ended");
            Assert.InRange(-30f - deepest, 13f - 1e-3f, 14f + 1e-3f);
            Assert.Equal(-30.1f, body.Position.Y, 3);
            Assert.InRange(body.Position.Z, 100f + 50f * dive, 115f + 50f * dive);
        }
    }

    [Fact]
    public void A_racer_that_flies_into_the_pool_dives_surfaces_and_stays_at_the_surface()
    {
        var (scene, racer) = Riding();
        var pool = scene.World.CreateObject("Pool").AddComponent<PoolController>();
        pool.PoolWater = scene.World.CreateObject("Water");
        pool.PoolWater.Transform.Position = new Vector3(0f, -30f, 0f);
        scene.Game.poolController = pool;
        // Off the tube and into the controlled flight, then down into the water.
        racer.CharacterExitedTube_();
        scene.RunSeconds(0.8f);
        var rigid = racer.charRigidController;
        Assert.True(rigid.FlyingRoutineC.IsRunning);
        // Half a unit above the surface, keeping the z reached in flight.
        racer.charRigidContainer.Position = new Vector3(0f, -29.5f, racer.charRigidContainer.Position.Z);
        racer.PoolWaterEntered();
        // Entering the water has to end the flight routine, or two routines would drive the same
        // body.
        Assert.False(rigid.FlyingRoutineC.IsRunning);

        float deepest = float.MaxValue;
        Assert.True(scene.RunUntil(() =>
        {
            deepest = MathF.Min(deepest, racer.charRigidContainer.Position.Y);
            return !rigid.PoolWaterEnteredRoutineC.IsRunning;
        }, 6f), "the surfacing never ended");
        Assert.InRange(-30f - deepest, 13f - 1e-3f, 14f + 1e-3f);
        Assert.Equal(-30.1f, racer.charRigidContainer.Position.Y, 3);
        Vector3 surfaced = racer.charRigidContainer.Position;
        scene.RunSeconds(2f);
        // Compared without tolerance: after two more seconds the body must not have drifted at
        // all.
        Assert.Equal(surfaced, racer.charRigidContainer.Position);
        Assert.Equal(Vector3.Zero, racer.rb.Velocity);
    }
}
