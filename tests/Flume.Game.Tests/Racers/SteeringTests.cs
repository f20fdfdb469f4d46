/*
 * Checks how a racer's wall angle, speed and flight controls answer to steering. Riding builds a
 * scene with one tube and a started racer. One test then runs simulated seconds and measures the
 * moving body, while the others set the racer's state by hand, call a steering or speed method and
 * read the result without stepping a frame. Tests that need two racers call Riding twice, so each
 * racer has a scene of its own.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.Racers;
using static Flume.Game.Racers.CharController;

namespace Flume.Game.Tests.Racers;

public class SteeringTests
{
    /// <summary>
    /// The order matters to the callers: the track is built from the tube before a racer joins it,
    /// and the follow offset is in place before StartCharacter begins the ride.
    /// </summary>
    private static (RacerScene scene, CharController racer) Riding(CharType type = CharType.Bot, float length = 200f)
    {
        var scene = new RacerScene();
        scene.AddTube(Vector3.Zero, length);
        scene.BuildTrack();
        var racer = scene.AddRacer(type);
        racer.SetFollowOffset(10f);
        racer.StartCharacter();
        return (scene, racer);
    }

    [Fact]
    public void A_started_racer_rides_on_the_wall_at_its_control_angle_and_moves_at_its_total_speed()
    {
        var (scene, racer) = Riding();
        racer.ControlCharacter(40f, 0f, false);
        scene.RunSeconds(1f);

        Vector3 body = racer.charRigidContainer.Position, axis = racer.FollowerGO.Position;
        Vector3 offset = body - axis;
        // On the inner surface (a 15-sided half-pipe of radius 4) at 40° up the right wall.
        Assert.InRange(offset.Length(), 3.85f, 4.01f);
        // X is taken against minus Y, so 0° points straight down and positive angles climb towards
        // +X: an offset of about (2.57, -3.06) reads as 40°.
        Assert.Equal(40f, MathF.Atan2(offset.X, -offset.Y) * Mathx.Rad2Deg, 1f);
        Assert.True(racer.TubeAtBottomExists);
        // The sphere touches the tube's volume and its surface, both tagged "tube".
        Assert.Equal(2, racer.TubesThatCharacterIsOn.Count);
        Assert.Equal(CharacterStatus.OnTube, racer.characterStatus);
        // The body lies on the surface: its up axis points back at the tube's axis.
        Assert.True(Vector3.Dot(racer.charRigidContainer.Up, -Vector3.Normalize(offset)) > 0.98f);

        float speed = racer.GetCurrentTotalSpeed();
        float before = racer.pathFollower.FollowerDistancePassed;
        scene.RunSeconds(1f);
        // Exactly one second passes between the two readings, so the distance gained can be
        // compared directly with a speed in units per second.
        Assert.Equal(speed, racer.pathFollower.FollowerDistancePassed - before, 0.3f);
        // The measured velocity is finite and its forward part is the speed along the track.
        Assert.True(Mathx.IsFinite(racer.velocity));
        // The tube runs along +z, so Z alone is the forward part; the measured value may differ
        // from the speed by a quarter.
        Assert.Equal(speed, racer.velocity.Z, speed * 0.25f);
    }

    /// <summary>
    /// The five inputs are added and the sum is floored at 5. In the first row 8 + 3 + 0 - 1.5 - 10
    /// = -0.5 becomes 5, in the second 8 + 3 + 0 + 1 + 2 = 14 passes unchanged, and in the third 10
    /// - 20 = -10 becomes 5.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> SpeedCases => new()
    {
        // FollowSpeed, DefaultSpeed, water (currRot via MaxControlRotation 60), raceSpeed, delta → follower speed
        { 8f, 3f, 0f, -1.5f, -10f, 5f },
        { 8f, 3f, 0f, 1f, 2f, 14f },
        { 10f, 0f, 0f, -20f, 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_follower_speed_is_the_sum_of_the_speeds_never_below_5(float follow, float own, float water, float race, float delta, float expected)
    {
        var (_, racer) = Riding();
        racer.FollowSpeed = follow;
        racer.DefaultSpeed = own;
        racer.CurrentControlWaterSpeed = water;
        racer.SetRaceSpeed(race);
        // Called last, so the follower's speed is read with all five terms in place.
        racer.SetSpeed(delta);
        Assert.Equal(expected, racer.pathFollower.splineFollower.FollowSpeed, 4);
        Assert.Equal(expected, racer.GetCurrentTotalSpeed(), 4);
    }

    /// <summary>
    /// The expected values lie on a straight line, 5 - 7 × |rot| / 60, the same on both walls: 30°
    /// gives 5 - 3.5 = 1.5 and 60° gives -2. A bot stays at 0 whatever its angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(30f, 1.5f)]
    [InlineData(-30f, 1.5f)]
    [InlineData(60f, -2f)]
    [InlineData(-60f, -2f)]
    public void The_players_water_speed_falls_from_5_at_the_bottom_to_minus_2_at_the_limit(float rot, float water)
    {
        var (_, player) = Riding(CharType.Player);
        var (_, bot) = Riding(CharType.Bot);
        foreach (var r in new[] { player, bot })
        {
            r.MaxControlRotation = 60f;
            r.JumpingEnabled = false;
            // The stored angle already equals the requested one, so the step is zero and only the
            // angle itself can decide the water speed.
            r.currRot = rot;
            r.SetCurrentRot(rot, false);
        }
        Assert.Equal(water, player.CurrentControlWaterSpeed, 4);
        Assert.Equal(0f, bot.CurrentControlWaterSpeed);
    }

    [Fact]
    public void A_copied_speed_lasts_until_the_racer_sets_its_own_again()
    {
        var (_, a) = Riding();
        var (_, b) = Riding();
        a.FollowSpeed = 20f;
        a.SetSpeed(0f);
        b.CopySpeed(a);
        Assert.Equal(a.GetCurrentTotalSpeed(), b.pathFollower.splineFollower.FollowSpeed, 4);
        b.SetRaceSpeed(0f);
        Assert.Equal(b.GetCurrentTotalSpeed(), b.pathFollower.splineFollower.FollowSpeed, 4);
        // Without this difference the check above would also pass if the copied speed had stayed
        // in force.
        Assert.NotEqual(a.GetCurrentTotalSpeed(), b.GetCurrentTotalSpeed());
    }

    // (racer type, jumping enabled, bumped sideways, self jump, on a 360 tube, requests) → (angle, limit) after each request
    public static TheoryData<string, CharType, bool, CharIteractionStatus, bool, bool, float[], float[], float[]> RotCases => new()
    {
        { "fast, fast, slow", CharType.Bot, true, CharIteractionStatus.Normal, false, false,
            new[] { 15f, 80f, 82f }, new[] { 15f, 80f, 60f }, new[] { 120f, 120f, 60f } },
        { "jumping disabled", CharType.Bot, false, CharIteractionStatus.Normal, false, false,
            new[] { 15f, 80f }, new[] { 15f, 60f }, new[] { 60f, 60f } },
        { "self jump: any change lifts", CharType.Bot, true, CharIteractionStatus.Normal, true, false,
            new[] { 0.5f, 70f, 70f }, new[] { 0.5f, 70f, 60f }, new[] { 120f, 120f, 60f } },
        { "player on a 360 tube", CharType.Player, true, CharIteractionStatus.Normal, false, true,
            new[] { 100f }, new[] { 75f }, new[] { 75f } },
        { "bot on a 360 tube", CharType.Bot, true, CharIteractionStatus.Normal, false, true,
            new[] { 100f }, new[] { 100f }, new[] { 120f } },
        { "player bumped: threshold doubled", CharType.Player, true, CharIteractionStatus.BumpedToLeft, false, false,
            new[] { 15f, 36f }, new[] { 15f, 36f }, new[] { 60f, 120f } },
        { "bot bumped: threshold kept", CharType.Bot, true, CharIteractionStatus.BumpedToRight, false, false,
            new[] { 15f }, new[] { 15f }, new[] { 120f } },
    };

    /// <summary>
    /// Each step is measured from the angle the previous request left. In the first row 0 to 15 and
    /// 15 to 80 both exceed the threshold of 10, so the limit is 120; 80 to 82 is only 2, so the
    /// limit falls back to 60 and the angle is clamped to it. A bumped player's threshold is 20: 15
    /// stays under it, and the step of 21 to 36 exceeds it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RotCases))]
    public void SetCurrentRot_lifts_the_limit_to_120_only_for_a_step_faster_than_the_threshold(string name, CharType type, bool jumping,
        CharIteractionStatus status, bool selfJump, bool on360, float[] requests, float[] angles, float[] limits)
    {
        // The name only labels the row in the test results.
        _ = name;
        var (_, racer) = Riding(type);
        racer.MaxControlRotation = 60f;
        racer.maxdeltaRotForJumping = 10f;
        racer.JumpingEnabled = jumping;
        racer.characterIteractionStatus = status;
        racer.pathFollower.isFollowing360Tube = on360;
        racer.currRot = 0f;
        for (int i = 0; i < requests.Length; i++)
        {
            racer.SetCurrentRot(requests[i], selfJump);
            Assert.Equal(angles[i], racer.currRot, 4);
            Assert.Equal(limits[i], racer.currentMaxControlRotation, 4);
        }
    }

    /// <summary>
    /// 190 lies past the upper end and reads as 190 - 360 = -170, while 180 itself is kept and does
    /// not turn into -180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-170f, -170f)]
    [InlineData(180f, 180f)]
    public void GetCurrentRot_is_in_minus_180_to_180(float stored, float read)
    {
        var (_, racer) = Riding();
        racer.currRot = stored;
        Assert.Equal(read, racer.GetCurrentRot());
    }

    [Fact]
    public void Steering_in_the_air_goes_to_the_flight_controls_and_never_changes_the_angle()
    {
        var (_, racer) = Riding();
        racer.currRot = 20f;
        // Setting the status by hand is enough to switch the steering path, so no real jump has to
        // be simulated.
        racer.characterStatus = CharacterStatus.ControlJumped;
        racer.charRigidContainer.EulerAngles = new Vector3(0f, 350f, 15f);
        racer.ControlCharacter(-50f, 0f, false);
        Assert.Equal(20f, racer.currRot);
        // Input 0: yaw 350 reads as −10 (the same heading) and the roll goes back to 0.
        Vector3 e = racer.charRigidContainer.EulerAngles;
        Assert.Equal(350f, e.Y, 3);
        Assert.Equal(0f, Mathx.NormalizeAngle(e.Z), 3);
        racer.ControlCharacter(0f, 10f, false);
        // The turn starts from the yaw of -10 left by the first call, so the expected value is -10
        // plus the sensitivity times 10, written here as 350 - 360.
        Assert.Equal(350f + racer.charRigidController.AirControlSensitivity * 10f - 360f, Mathx.NormalizeAngle(racer.charRigidContainer.EulerAngles.Y), 3);
    }
}
