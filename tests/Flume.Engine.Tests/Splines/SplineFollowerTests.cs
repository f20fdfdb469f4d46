/*
 * Drives a SplineFollower through whole World frames and checks where it places its object, what
 * it reports and when in the frame it steps. A test builds a spline with SplineFixture, attaches a
 * follower through MakeFollower, sets speed and Follow, then calls Frame on the shared world and
 * compares Percent, Result and Transform. Percent is a fraction of the spline's length, so an
 * expected value is speed times elapsed game time divided by length. FrameProbe components on the
 * same object record what an Update sees, which exposes the order of steps inside a frame.
 */
using System.Numerics;
using Flume.Engine.Splines;
using static Flume.Engine.Tests.Splines.SplineFixture;

namespace Flume.Engine.Tests.Splines;

public sealed class SplineFollowerTests
{
    /// <summary>
    /// Seconds per frame. At speed 10 on a 100-unit spline one frame covers 1 unit, which is 0.01
    /// in percent.
    /// </summary>
    private const float Frame = 0.1f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no objects or time scale
    /// carry over between tests.
    /// </summary>
    private readonly World _world = new(11);

    /// <summary>
    /// Leaves Follow untouched, so the object stays put until the test switches it on. Passing an
    /// existing object lets a test decide which components were added before the follower.
    /// </summary>
    private SplineFollower MakeFollower(SplineComputer spline, GameObject? on = null)
    {
        var go = on ?? _world.CreateObject("follower");
        var follower = go.AddComponent<SplineFollower>();
        follower.Spline = spline;
        return follower;
    }

    [Fact]
    public void Follows_at_its_speed_in_units_per_second_of_game_time()
    {
        var spline = Create(_world, UnevenPolyline);
        var follower = MakeFollower(spline);
        follower.FollowSpeed = 2f;
        follower.Follow = true;

        // Two of 10 units give 0.2. The first unit uses up the short span to (0,0,1) and the
        // second runs along +x, which ends at (1,0,1); counting by points instead of length would
        // land elsewhere.
        for (int i = 0; i < 10; i++) _world.Frame(Frame); // 1 s: 2 units
        Assert.Equal(0.2, follower.Percent, 5);
        Near(new Vector3(1, 0, 1), follower.Transform.Position);

        _world.Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s at half scale are 0.5 s, and at speed 2 that is 1 unit, so 3 of 10
        // units are covered.
        for (int i = 0; i < 10; i++) _world.Frame(Frame); // 0.5 s of game time: 1 more unit
        Assert.Equal(0.3, follower.GetPercent(), 5);
        Near(new Vector3(2, 0, 1), follower.Result.Position);
        Near(Mathx.LookRotation(Mathx.Right, Mathx.Up), follower.Transform.Rotation);
    }

    [Fact]
    public void Does_not_move_while_following_is_off_or_it_is_disabled()
    {
        var follower = MakeFollower(Straight(_world));
        follower.FollowSpeed = 10f;
        follower.SetPercent(0.25);

        _world.Frame(Frame);
        Assert.Equal(0.25, follower.Percent);

        follower.Follow = true;
        follower.Enabled = false;
        _world.Frame(Frame);
        Assert.Equal(0.25, follower.Percent);

        // The step is 10 * 0.1 = 1 unit of 100, from 0.25 to 0.26. The idle frames before it are
        // not caught up.
        follower.Enabled = true;
        _world.Frame(Frame);
        Assert.Equal(0.26, follower.Percent, 6);
    }

    [Theory]
    [InlineData(Spline.Direction.Forward, 0.0, 1.0, 100f)]
    [InlineData(Spline.Direction.Backward, 1.0, 0.0, 0f)]
    public void Stops_at_the_end_and_reports_it_once(Spline.Direction direction, double start, double end, float endZ)
    {
        var follower = MakeFollower(Straight(_world, 100f));
        var reached = new List<double>();
        follower.OnEndReached += reached.Add;
        follower.Direction = direction;
        follower.SetPercent(start);
        follower.FollowSpeed = 30f;
        follower.Follow = true;

        // Each frame covers 3 units, so the 100-unit spline is used up in the 34th frame. The
        // frames after that show that a resting follower does not raise the event again.
        for (int i = 0; i < 60; i++) _world.Frame(Frame);

        Assert.Equal(end, follower.Percent); // exactly
        Assert.Equal(new[] { end }, reached);
        Assert.True(follower.Follow, "the follower rests at the end with following still on");
        Near(new Vector3(0, 0, endZ), follower.Transform.Position);

        // Given a new place, it goes on at once.
        follower.SetPercent(0.5);
        _world.Frame(Frame);
        // One frame's 3 units are 0.03 of the length, added or taken away according to the
        // direction.
        Assert.Equal(direction == Spline.Direction.Forward ? 0.53 : 0.47, follower.Percent, 6);
    }

    [Fact]
    public void Set_percent_only_places_the_object()
    {
        var follower = MakeFollower(Straight(_world, 100f));
        int ends = 0;
        follower.OnEndReached += _ => ends++;
        follower.FollowSpeed = 10f;
        follower.Follow = true;
        var later = follower.GameObject.AddComponent<FrameProbe>();
        _world.Frame(Frame);
        Assert.Equal(0.01, follower.Percent, 6);

        // From an Update after the follower's step, as the game's path follower does at a segment end.
        later.OnUpdate = () => follower.SetPercent(0.5);
        // The follower first steps to 0.02, then the probe's Update moves it to 0.5. The value
        // must still stand after the frame, so nothing later in the frame may step again or
        // restore the old place.
        _world.Frame(Frame);
        later.OnUpdate = null;
        Assert.Equal(0.5, follower.Percent);
        Near(new Vector3(0, 0, 50), follower.Transform.Position);
        Assert.Equal(0.5, follower.Result.Percent);
        Assert.True(follower.Follow);

        _world.Frame(Frame);
        Assert.Equal(0.51, follower.Percent, 6);

        // Clamped, and no end event even when put right on the end.
        follower.SetPercent(1.7);
        Assert.Equal(1.0, follower.Percent);
        // Follow is still on here, so this frame tries to step from the very end, and even that
        // must not count as reaching it.
        _world.Frame(Frame);
        follower.SetPercent(-3);
        Assert.Equal(0.0, follower.Percent);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Its_step_runs_before_every_update_on_its_object_whatever_the_order_they_were_added()
    {
        var go = _world.CreateObject("racer");
        // Added before the follower, so if the step ran in order of adding, this probe would lag a
        // frame behind and record 0, 0.01, 0.02.
        var earlier = go.AddComponent<FrameProbe>();
        var follower = MakeFollower(Straight(_world, 100f), go);
        var later = go.AddComponent<FrameProbe>();
        follower.FollowSpeed = 10f;
        follower.Follow = true;

        for (int i = 0; i < 3; i++) _world.Frame(Frame);

        double[] expected = { 0.01, 0.02, 0.03 };
        Assert.Equal(expected, earlier.Percents.Select(p => Math.Round(p, 6)));
        Assert.Equal(expected, later.Percents.Select(p => Math.Round(p, 6)));
        Near(new Vector3(0, 0, 3), earlier.Positions[^1]);
        Near(new Vector3(0, 0, 3), later.Positions[^1]);
    }

    [Fact]
    public void Its_result_and_object_face_the_way_of_travel()
    {
        var spline = Create(_world, UnevenPolyline);
        var follower = MakeFollower(spline);
        follower.Direction = Spline.Direction.Backward;
        // 0.7 of 10 units is 7: past the spans of 1 and 3 and 3 units into the last, which heads
        // along +z. Going backward therefore faces -z.
        follower.SetPercent(0.7);
        // Turning moves nothing: the result stays the one placed going backward.
        follower.Direction = Spline.Direction.Forward;

        SplineSample along = spline.Evaluate(0.7);
        Assert.Equal(0.7, follower.Result.Percent);
        // Forward and Right are both negated while Up stays, which is a half turn about Up.
        // Negating Forward alone would mirror the axes and give no valid rotation.
        Assert.Equal(-along.Forward, follower.Result.Forward);
        Assert.Equal(-along.Right, follower.Result.Right);
        Assert.Equal(along.Up, follower.Result.Up);
        Assert.Equal(along.Position, follower.Result.Position);
        Near(Mathx.Back, follower.Transform.Forward);
        Near(Mathx.Up, follower.Transform.Up);
    }

    [Fact]
    public void Motion_flags_and_offsets_shape_the_placement()
    {
        var spline = Create(_world, UnevenPolyline);
        spline.Transform.Position = new Vector3(0, 5, 0);
        var follower = MakeFollower(spline);

        follower.MotionOffset = new Vector2(0.5f, 2f);
        follower.MotionRotationOffset = new Vector3(0, 0, 30);
        // 2.5 units along is (1.5,0,1), and the spline object's own position lifts it to y 5. The
        // offset then adds 0.5 to the right, taking z to 0.5, and 2 upward, taking y to 7.
        follower.SetPercent(0.25); // middle span, heading +x: right is -z
        Near(new Vector3(1.5f, 7f, 0.5f), follower.Transform.Position);
        Near(Mathx.LookRotation(Mathx.Right, Mathx.Up) * Mathx.Euler(0, 0, 30), follower.Transform.Rotation);
        // Result keeps the point on the spline itself, without the motion offset that only the
        // object gets.
        Near(new Vector3(1.5f, 5f, 1f), follower.Result.Position);

        follower.MotionApplyPosition = false;
        follower.MotionApplyRotation = false;
        // With both flags off the object stays at its earlier place, while Result still moves on
        // to 7 units along, (3,5,4).
        follower.SetPercent(0.7);
        Near(new Vector3(1.5f, 7f, 0.5f), follower.Transform.Position);
        Near(new Vector3(3f, 5f, 4f), follower.Result.Position);
    }

    [Fact]
    public void Changing_spline_places_at_the_current_percent_on_the_new_one()
    {
        var first = Straight(_world, 10f);
        var second = Create(_world, new[] { new Vector3(0, -2, 20), new Vector3(10, -2, 20) }, name: "next");
        var follower = MakeFollower(first);
        follower.SetPercent(0.3);

        // No SetPercent follows, so the assignment itself must place the object: 0.3 of the new
        // 10-unit span is 3 units along +x from its first point.
        follower.Spline = second;

        Assert.Equal(0.3, follower.Percent);
        Near(new Vector3(3, -2, 20), follower.Transform.Position);
        Near(Mathx.Right, follower.Result.Forward);
    }

    [Fact]
    public void A_destroyed_follower_leaves_the_frame_and_a_destroyed_spline_stops_it()
    {
        var spline = Straight(_world, 100f);
        var gone = MakeFollower(spline);
        var stays = MakeFollower(spline);
        foreach (var f in new[] { gone, stays }) { f.FollowSpeed = 10f; f.Follow = true; }
        _world.Frame(Frame);

        // The remaining follower must keep its one step per frame when its neighbour goes: one
        // frame before and two after give 0.03.
        _world.Destroy(gone.GameObject);
        _world.Frame(Frame);
        _world.Frame(Frame);
        Assert.Equal(0.03, stays.Percent, 6);

        _world.Destroy(spline.GameObject);
        _world.Frame(Frame);
        _world.Frame(Frame);
        // Two frames ran after the spline was destroyed but only one step was added, 0.03 to 0.04.
        // The follower may finish one more step and must then stand still without throwing.
        Assert.Equal(0.04, stays.Percent, 6);
    }
}
