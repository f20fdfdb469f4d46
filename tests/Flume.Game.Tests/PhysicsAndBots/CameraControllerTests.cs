/*
 * Tests how the race camera moves over a race: following the track frame on the tube, holding
 * while the racer is airborne, restarting, reviving and circling at the finish. Each test builds
 * its own CameraScene, moves the follower or the body by hand, runs frames and reads the rig back.
 * The callback given to Step runs before its frame, so the camera sees the new follower pose in
 * that same step. Where a settled state is expected, the run is long enough for the easing to die
 * out first.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Game.Racers;

namespace Flume.Game.Tests.PhysicsAndBots;

public sealed class CameraControllerTests
{
    [Theory]
    [InlineData(75f, 1f)]
    [InlineData(-37.5f, -0.5f)]
    [InlineData(0f, 0f)]
    public void The_camera_slides_sideways_one_unit_per_75_degrees_of_steering(float currRot, float expectedX)
    {
        var s = new CameraScene();
        s.Racer.currRot = currRot;
        s.Camera.StartCamera();
        // Advancing 0.4 units per 0.02 s step is a ride at 20 units per second; 150 steps give the
        // sideways slide 3 s to settle.
        s.Step(150, () => s.Advance(0.4f));
        Near(expectedX, s.Camera.cam.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void On_a_straight_track_the_rig_settles_level_on_the_follower_yaw()
    {
        var s = new CameraScene();
        s.Follower.LocalEulerAngles = new Vector3(3f, 30f, 0f);
        s.Camera.StartCamera();
        // Starting with a turn rate of 5° per step shows that the leftover decays to nothing on a
        // straight, not merely that it stays at zero.
        s.Camera.camSmoothDeltaRot = new Vector3(0f, 5f, 0f); // as if just out of a curve
        s.Step(250, () => s.Advance(0.4f));

        Assert.True(MathF.Abs(s.Camera.camSmoothDeltaRot.Y) < 0.01f, $"turn rate left: {s.Camera.camSmoothDeltaRot.Y}");
        Assert.True(MathF.Abs(s.RigLead) < 0.05f, $"rig off the track's yaw by {s.RigLead}°");
        Vector3 r = s.Rig.LocalEulerAngles;
        Near(0f, Mathx.NormalizeAngle(r.X), 1e-3f);
        Near(0f, Mathx.NormalizeAngle(r.Z), 1e-3f);
        Assert.Equal(s.Follower.Position, s.Rig.Position);
    }

    // In a steady curve turning at w degrees per second the rig heads for the track's yaw + w / camDriftK; following
    // at rate k per step it trails that target by w (1 − k) / CameraSmoothFollowRot. With k = 1 it leads by w / camDriftK.
    [Theory]
    [InlineData(45f, 4f)]
    [InlineData(45f, 50f)]
    [InlineData(-30f, 4f)]
    public void In_a_steady_curve_the_rig_leads_into_the_turn(float degreesPerSecond, float smoothFollowRot)
    {
        var s = new CameraScene();
        var c = s.Camera;
        c.CameraSmoothFollowRot = smoothFollowRot;
        c.StartCamera();
        float perStep = degreesPerSecond * CameraScene.StepTime;
        s.Step(300, () =>
        {
            Vector3 e = s.Follower.LocalEulerAngles;
            s.Follower.LocalEulerAngles = new Vector3(e.X, e.Y + perStep, e.Z);
            s.Advance(0.4f);
        });

        // The follow rate per step is capped at 1, where the rig reaches its target at once. A
        // smoothing of 4 gives k = 0.08 and, at 45° per second, a trail of 45 × 0.92 / 4 = 10.35°;
        // a smoothing of 50 gives k = 1 and no trail.
        float k = MathF.Min(1f, smoothFollowRot * CameraScene.StepTime);
        float expected = degreesPerSecond / c.camDriftK - degreesPerSecond * (1f - k) / smoothFollowRot;
        Near(perStep, c.camSmoothDeltaRot.Y, 1e-3f);
        Near(expected, s.RigLead, 0.01f);
    }

    // Frames (60 a second) and physics steps (50 a second) do not line up; the view must still turn every frame.
    [Fact]
    public void Between_physics_steps_the_view_keeps_turning_in_a_curve()
    {
        var s = new CameraScene();
        s.Camera.StartCamera();
        const float frame = 1f / 60f, degreesPerSecond = 45f;
        var turns = new List<float>();
        float last = 0f;
        for (int i = 0; i < 240; i++)
        {
            Vector3 e = s.Follower.LocalEulerAngles;
            s.Follower.LocalEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * frame, e.Z);
            s.Advance(20f * frame);
            s.World.Frame(frame);
            float yaw = s.Rig.LocalEulerAngles.Y;
            // The first 181 frames, about 3 s, are left out so that easing into the curve does not
            // count. DeltaAngle keeps a wrap of the yaw from showing up as a huge turn.
            if (i > 180) turns.Add(Mathx.DeltaAngle(last, yaw));
            last = yaw;
        }
        float mean = turns.Average();
        Near(degreesPerSecond * frame, mean, 0.05f);
        // The mean is about 45 / 60 = 0.75° per frame, so each turn must lie between roughly 0.53°
        // and 0.98°. A rig that moved only on physics steps would show a turn of 0 on some frames
        // and fail.
        Assert.All(turns, t => Assert.InRange(t, mean * 0.7f, mean * 1.3f));
    }

    [Fact]
    public void While_the_player_is_in_the_air_the_tube_follow_changes_nothing()
    {
        var s = new CameraScene();
        s.Racer.currRot = 30f;
        s.Camera.StartCamera();
        s.Step(50, () => s.Advance(0.4f));

        s.Racer.characterStatus = CharController.CharacterStatus.ControlJumped;
        Vector3 position = s.Rig.Position, camPosition = s.Camera.cam.LocalPosition, prev = s.Camera.camPrevRot;
        Quaternion rotation = s.Rig.Rotation;
        // Both the steering and, below, the follower's pose and yaw keep changing, so a tube
        // follow that was still active would move the rig or slide the camera sideways.
        s.Racer.currRot = -70f;
        s.Step(50, () =>
        {
            Vector3 e = s.Follower.LocalEulerAngles;
            s.Follower.LocalEulerAngles = new Vector3(e.X, e.Y + 1f, e.Z);
            s.Advance(0.4f);
        });

        Assert.Equal(position, s.Rig.Position);
        Assert.Equal(rotation, s.Rig.Rotation);
        Assert.Equal(camPosition, s.Camera.cam.LocalPosition);
        Assert.Equal(prev, s.Camera.camPrevRot);
    }

    [Fact]
    public void Starting_the_camera_again_leaves_one_follow_routine()
    {
        var s = new CameraScene();
        int runs = 0;
        s.Camera.cameraFollowFunction = () => runs++;
        s.Camera.StartCamera();
        s.Step(3);
        s.Camera.StartCamera();
        // Resetting after the second start leaves only the ten steps to count; a surviving first
        // routine would make it 20.
        runs = 0;
        s.Step(10);
        Assert.Equal(10, runs);
    }

    [Fact]
    public void The_next_race_starts_without_the_last_races_turn()
    {
        var s = new CameraScene();
        s.Follower.LocalEulerAngles = new Vector3(0f, 137f, 0f);
        s.Camera.StartCamera();
        s.Step(50, () => s.Advance(0.4f));

        // The follower's yaw drops from 137° to 0° between the races. Unless the remembered
        // rotation is renewed, that jump reads as a huge turn in the first step, which is why the
        // largest value over the run is kept and not just the last one.
        s.Camera.InitCamera();
        s.Follower.Position = new Vector3(0f, -1f, 8f);
        s.Follower.LocalEulerAngles = Vector3.Zero;
        s.Camera.StartCamera();
        float worst = 0f;
        s.Step(100, () =>
        {
            s.Advance(0.4f);
            worst = MathF.Max(worst, MathF.Abs(s.Camera.camSmoothDeltaRot.Y));
        });
        Assert.True(worst < 1e-3f, $"a turn of {worst}° per step was carried into the new race");
    }

    [Fact]
    public void A_revive_looks_down_the_tube_at_the_revive_point_at_once()
    {
        var s = new CameraScene();
        s.Camera.StartCamera();
        s.Step(50, () => s.Advance(0.4f));
        s.Racer.characterStatus = CharController.CharacterStatus.ControlJumped;
        // Facing the body at 170° while the air follow runs gives the revive a view well off the
        // new track direction to recover from.
        s.Body.LocalEulerAngles = new Vector3(0f, 170f, 0f);
        s.Camera.StartCameraAirFollow();
        s.Step(60);
        s.Camera.GameOverCamera();

        s.Follower.Position = new Vector3(40f, -6f, 90f);
        s.Follower.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        s.Racer.characterStatus = CharController.CharacterStatus.OnTube;
        s.Camera.ReviveCamera();
        // No frame runs between the revive and these checks, so the pose has to be set by the call
        // itself and not eased in.
        Assert.Equal(s.Follower.Position, s.Rig.Position);
        Near(0f, s.RigLead, 1e-3f);
        Near(27f, s.Camera.cam.LocalEulerAngles.X, 1e-3f);

        float worst = 0f;
        s.Step(50, () =>
        {
            s.Advance(0.4f);
            worst = MathF.Max(worst, MathF.Abs(s.RigLead));
        });
        Assert.True(worst < 0.1f, $"the rig swung {worst}° off the track after the revive");
    }

    [Fact]
    public void The_finish_circle_turns_at_a_whole_number_of_degrees_per_second_from_20_to_29()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var s = new CameraScene(seed);
            s.Body.Position = new Vector3(5f, -3f, 40f);
            s.Camera.FinishJump();
            float before = s.Rig.LocalEulerAngles.Y;
            s.Step();
            // The circle runs towards smaller yaw, hence the minus sign: a yaw change of −0.5° in
            // one 0.02 s step is a speed of 25° per second.
            float speed = -Mathx.DeltaAngle(before, s.Rig.LocalEulerAngles.Y) / CameraScene.StepTime;
            int whole = (int)MathF.Round(speed);
            Assert.True(MathF.Abs(speed - whole) < 0.01f, $"seed {seed}: {speed}°/s is not whole");
            Assert.InRange(whole, 20, 29);
            seen.Add(whole);
        }
        Assert.True(seen.Count >= 3, $"the turn speed is not drawn: {string.Join(", ", seen)}");
    }

    [Fact]
    public void A_later_finish_closes_in_again_from_where_the_rig_is()
    {
        var s = new CameraScene();
        for (int finish = 0; finish < 2; finish++)
        {
            // The second finish lies 200 units further on. If the progress of the first close-in
            // were kept, the rig would cover nearly the whole way in one step and the share would
            // exceed 0.05.
            s.Body.Position = new Vector3(5f, -3f, 40f + 200f * finish);
            Vector3 from = s.Rig.Position;
            s.Camera.FinishJump();
            s.Step();
            // One step of a 3 s close-in covers a small share of the way.
            float share = Vector3.Distance(from, s.Rig.Position) / Vector3.Distance(from, s.Body.Position);
            Assert.InRange(share, 0f, 0.05f);
            // 250 steps are 5 s, well past the 3 s close-in, so the rig must sit exactly on the
            // body.
            s.Step(250);
            Assert.Equal(s.Body.Position, s.Rig.Position);
        }
    }

    private static void Near(float expected, float actual, float tolerance)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
