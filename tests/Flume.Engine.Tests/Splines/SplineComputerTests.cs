/*
 * Checks SplineComputer: percent as a fraction of world arc length, the frame at each sample,
 * placement under a moving owner, projection and travel. Most tests build a spline through
 * SplineFixture.Create and ask it at known percents. Expected numbers for the polyline tests come
 * from UnevenPolyline, whose spans of 1, 3 and 6 units put its corners at percents 0.1 and 0.4.
 * Curve tests have no such exact figures, so they check properties instead, such as equal steps,
 * unit vectors or a covered length.
 */
using System.Numerics;
using Flume.Engine.Splines;
using static Flume.Engine.Tests.Splines.SplineFixture;

namespace Flume.Engine.Tests.Splines;

public sealed class SplineComputerTests
{
    private readonly World _world = new(7);

    // ----- percent is arc length -----

    [Theory]
    [InlineData(0.0, 0f, 0f, 0f)]
    [InlineData(0.05, 0f, 0f, 0.5f)]
    [InlineData(0.1, 0f, 0f, 1f)]
    [InlineData(0.25, 1.5f, 0f, 1f)]
    [InlineData(0.7, 3f, 0f, 4f)]
    [InlineData(1.0, 3f, 0f, 7f)]
    [InlineData(1.5, 3f, 0f, 7f)]
    [InlineData(-0.5, 0f, 0f, 0f)]
    public void Percent_is_the_fraction_of_arc_length_on_an_uneven_polyline(double percent, float x, float y, float z)
    {
        // The percent is turned into units and walked along the spans: 0.25 is 2.5 units, 1 on the
        // first span and 1.5 on the second, giving (1.5, 0, 1). Percents outside 0 to 1 land on
        // the nearer end.
        var spline = Create(_world, UnevenPolyline);

        Assert.Equal(10.0, spline.CalculateLength(), 5);
        Near(new Vector3(x, y, z), spline.EvaluatePosition(percent));
        Near(new Vector3(x, y, z), spline.Evaluate(percent).Position);
        Assert.Equal(Math.Clamp(percent, 0, 1), spline.Evaluate(percent).Percent);
    }

    [Theory]
    [InlineData(0.0, 1.0, 10.0)]
    [InlineData(0.1, 0.4, 3.0)]
    [InlineData(0.4, 0.1, 3.0)]
    [InlineData(0.25, 0.25, 0.0)]
    [InlineData(-1.0, 0.05, 0.5)]
    [InlineData(0.7, 2.0, 3.0)]
    public void Length_between_percents(double from, double to, double expected)
    {
        // Both percents are clamped before measuring and their order does not matter: -1 to 0.05
        // counts as 0 to 0.05, which is 0.5 units, and 0.4 to 0.1 gives a positive 3.
        var spline = Create(_world, UnevenPolyline);
        Assert.Equal(expected, spline.CalculateLength(from, to), 5);
    }

    [Theory]
    [InlineData(SplineComputer.SplineType.Linear)]     // corners: two samples at one distance
    [InlineData(SplineComputer.SplineType.CatmullRom)]
    public void A_sample_does_not_depend_on_what_was_evaluated_before(SplineComputer.SplineType type)
    {
        // The search for a percent's span starts where the last one ended (or where the asker says it was); any order
        // of asks must find the same span.
        // A linear spline of one sample per span: its corners (at 0.1 and 0.4) are two samples at one distance.
        Vector3[] points = type == SplineComputer.SplineType.Linear ? UnevenPolyline : SlideCurve(8);
        int rate = type == SplineComputer.SplineType.Linear ? 1 : 10;
        var spline = Create(_world, points, type);
        spline.SampleRate = rate;
        // Includes the corners themselves and percents a hair to either side, where picking the
        // neighbouring span would show, then jumps back and forth. The sweeps below add steady
        // runs upward and downward.
        var asks = new List<double> { 0.05, 0.1, 0.35, 0.4, 0.0999999, 0.1000001, 0.3999999, 0.4000001, 1.0, 0.5, 0.2, 0.9999999, 0.0 };
        for (double p = 0.0; p <= 1.0; p += 0.0137) asks.Add(p);
        for (double p = 1.0; p >= 0.0; p -= 0.0731) asks.Add(p);
        var random = new Random(3);
        foreach (double p in asks)
        {
            // A follower's own memory of its span may be anything: another spline's, or from far along.
            int span = random.Next(-2, 200);
            // The hint ranges from -2 to 199, so it may be negative or past the last span, and
            // must still lead to the right sample.
            SplineSample hinted = spline.Evaluate(p, ref span);
            SplineSample got = spline.Evaluate(p);
            // A new spline in a new world has answered nothing yet, so its first answer serves as
            // the reference for this percent.
            var first = Create(new World(7), points, type);
            first.SampleRate = rate;
            SplineSample fresh = first.Evaluate(p);
            // Compared exactly, without a tolerance: the same span and the same arithmetic must
            // give the same bits.
            Assert.True(got.Position == fresh.Position && got.Rotation == fresh.Rotation, $"at {p}: {got.Position} against {fresh.Position} when asked first");
            Assert.Equal(fresh.Position, spline.EvaluatePosition(p));
            Assert.True(hinted.Position == fresh.Position && hinted.Rotation == fresh.Rotation, $"at {p} from another span: {hinted.Position} against {fresh.Position}");
        }
    }

    [Fact]
    public void Equal_percent_steps_are_equal_distances_on_an_unevenly_spaced_curve()
    {
        // Uneven spacing makes the curve parameter run at very different speeds from span to span;
        // percent must not.
        var spline = Create(_world, SlideCurve(12), SplineComputer.SplineType.CatmullRom);
        spline.SampleRate = 32;
        double length = spline.CalculateLength();
        const int steps = 200;
        double expectedStep = length / steps;
        Vector3 prev = spline.EvaluatePosition(0);
        for (int i = 1; i <= steps; i++)
        {
            Vector3 p = spline.EvaluatePosition((double)i / steps);
            // Measures the straight chord between neighbouring positions, which cannot be longer
            // than the arc it spans. The band is therefore wider below (1%) than above (0.1%).
            Assert.InRange(Vector3.Distance(prev, p), expectedStep * 0.99, expectedStep * 1.001);
            prev = p;
        }
    }

    [Fact]
    public void Catmull_rom_passes_through_its_points_and_its_length_converges()
    {
        var points = SlideCurve(8);
        var coarse = Create(_world, points, SplineComputer.SplineType.CatmullRom);
        var fine = Create(_world, points, SplineComputer.SplineType.CatmullRom);
        fine.SampleRate = 400;

        // The third argument is a tolerance, 0.2% of the finer length, so it scales with the
        // curve.
        Assert.Equal(fine.CalculateLength(), coarse.CalculateLength(), fine.CalculateLength() * 2e-3);
        Assert.True(coarse.CalculateLength() > Chord(points), "a curve through the points is at least as long as the chords");
        for (int i = 0; i < points.Length; i++)
        {
            // Arc-length percents do not tell where a control point sits on the curve, so
            // projection finds the nearest sample, which must coincide with the point.
            coarse.Project(points[i], out SplineSample at);
            Near(points[i], at.Position, 1e-3f);
        }
        Near(points[0], coarse.EvaluatePosition(0));
        Near(points[^1], coarse.EvaluatePosition(1));
    }

    /// <summary>
    /// Length of the straight segments joining the points, a lower bound for any curve through them
    /// in order. Fewer than two points give 0.
    /// </summary>
    private static double Chord(Vector3[] p)
    {
        double d = 0;
        for (int i = 1; i < p.Length; i++) d += Vector3.Distance(p[i - 1], p[i]);
        return d;
    }

    [Fact]
    public void A_closed_spline_returns_to_its_first_point()
    {
        var square = Create(_world, new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(4, 0, 4), new Vector3(4, 0, 0) });
        // Closing adds a fourth side from (4, 0, 0) back to the origin, for 16 units in all.
        // Percent 14/16 is 12 units over the first three sides plus 2 along the closing one: (2,
        // 0, 0), heading -x.
        square.Closed = true;

        Assert.Equal(16.0, square.CalculateLength(), 5);
        Near(Vector3.Zero, square.EvaluatePosition(1));
        Near(new Vector3(2, 0, 0), square.EvaluatePosition(14.0 / 16));
        Near(new Vector3(-1, 0, 0), square.Evaluate(14.0 / 16).Forward);
    }

    // ----- frames -----

    [Theory]
    [InlineData(SplineComputer.SplineType.CatmullRom, SplineComputer.UpMode.KeepUp)]
    [InlineData(SplineComputer.SplineType.CatmullRom, SplineComputer.UpMode.MinimalTwist)]
    [InlineData(SplineComputer.SplineType.Linear, SplineComputer.UpMode.KeepUp)]
    public void Frames_are_orthonormal_and_follow_the_curve(SplineComputer.SplineType type, SplineComputer.UpMode mode)
    {
        var spline = Create(_world, SlideCurve(10), type);
        spline.UpVectorMode = mode;
        // Keeps each position and gives it a roll from -60° to 93°, so the frames are checked
        // while banked, not only upright.
        for (int i = 0; i < 10; i++) spline.SetPoint(i, new SplinePoint(spline.GetPoint(i).Position, roll: i * 17f - 60f));

        for (int i = 0; i <= 50; i++)
        {
            // Runs from 0.01 to 0.99, leaving room for the look-ahead of 1e-4 below to stay on the
            // curve.
            double p = i / 50.0 * 0.98 + 0.01;
            SplineSample s = spline.Evaluate(p);
            Assert.Equal(1f, s.Forward.Length(), 4);
            Assert.Equal(1f, s.Up.Length(), 4);
            Assert.Equal(1f, s.Right.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(s.Forward, s.Up), 4);
            Assert.Equal(0f, Vector3.Dot(s.Forward, s.Right), 4);
            // Fixes the handedness as well as the right angles: right is up cross forward, so +y
            // and +z give +x.
            Near(Vector3.Cross(s.Up, s.Forward), s.Right);
            Near(s.Forward, Vector3.Transform(Mathx.Forward, s.Rotation), 1e-3f);
            Near(s.Up, Vector3.Transform(Mathx.Up, s.Rotation), 1e-3f);

            // The tangent points where the curve goes next.
            Vector3 ahead = Vector3.Normalize(spline.EvaluatePosition(p + 1e-4) - s.Position);
            // A dot product above 0.99 means the two directions are within about 8° of each other.
            Assert.True(Vector3.Dot(ahead, s.Forward) > 0.99f, $"forward {s.Forward} vs travel {ahead} at {p}");
        }
    }

    [Fact]
    public void Up_is_world_up_on_a_flat_curve_and_per_point_roll_turns_it_about_the_tangent()
    {
        var flat = Create(_world, new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 8), new Vector3(-3, 0, 15), new Vector3(2, 0, 25) }, SplineComputer.SplineType.CatmullRom);
        for (int i = 0; i <= 20; i++)
        {
            SplineSample s = flat.Evaluate(i / 20.0);
            Near(Mathx.Up, s.Up);
            // A level right vector means the frame has no bank, which the up check alone would
            // allow only within its tolerance.
            Assert.Equal(0f, s.Right.Y, 5);
        }

        // Roll 0 → 90 on a straight line: halfway the up has turned 45°, in the engine's Euler roll sense.
        var rolled = Create(_world, ReadOnlySpan<Vector3>.Empty);
        // The line runs along +z, so its unrolled frame is the identity and the rotations checked
        // below are pure roll.
        rolled.SetPoints(new[] { new SplinePoint(Vector3.Zero, 0f), new SplinePoint(new Vector3(0, 0, 10), 90f) });
        Near(Mathx.Euler(0, 0, 45), rolled.Evaluate(0.5).Rotation);
        Near(Mathx.Euler(0, 0, 90), rolled.Evaluate(1).Rotation);
        Near(Vector3.Transform(Mathx.Up, Mathx.Euler(0, 0, 90)), rolled.Evaluate(1).Up);
    }

    [Fact]
    public void Keep_up_keeps_a_descending_spiral_upright()
    {
        // Four turns at a steady slope of about 9°: carried frames would drift by more than half a turn of roll here.
        var spiral = new Vector3[33];
        // 33 points at 45° apart make 32 spans, which is four turns, each point 1.2 units below
        // the last.
        for (int i = 0; i < spiral.Length; i++)
        {
            float a = i * MathF.PI / 4f;
            spiral[i] = new Vector3(10f * MathF.Cos(a), -1.2f * i, 10f * MathF.Sin(a));
        }
        // The up mode is left at its default here, unlike in the loop test below, which sets
        // MinimalTwist.
        var spline = Create(_world, spiral, SplineComputer.SplineType.CatmullRom);

        for (int i = 0; i <= 100; i++)
        {
            SplineSample s = spline.Evaluate(i / 100.0);
            // A level right vector at each sample shows that no roll builds up over the turns. Up
            // may still lean with the slope, so its own check only asks for more than 0.9.
            Assert.InRange(s.Right.Y, -1e-3f, 1e-3f);
            Assert.True(s.Up.Y > 0.9f, $"up {s.Up} at {i / 100.0}");
        }
    }

    [Fact]
    public void Minimal_twist_carries_up_through_a_vertical_loop_without_flipping()
    {
        // A loop-the-loop, drifting sideways a little so it does not cross itself: the tangent passes straight up and straight down.
        var loop = new Vector3[17];
        // 17 points at 22.5° apart make one full turn of radius 10 that starts at the bottom;
        // point 8 is the top, at height 20.
        for (int i = 0; i < loop.Length; i++)
        {
            float a = i * MathF.PI / 8f;
            loop[i] = new Vector3(0.1f * i, 10f - 10f * MathF.Cos(a), 10f * MathF.Sin(a));
        }
        var spline = Create(_world, loop, SplineComputer.SplineType.CatmullRom);
        spline.UpVectorMode = SplineComputer.UpMode.MinimalTwist;

        Vector3 prev = spline.Evaluate(0).Up;
        Assert.True(prev.Y > 0.95f);
        for (int i = 1; i <= 400; i++)
        {
            Vector3 up = spline.Evaluate(i / 400.0).Up;
            // One turn over 400 steps is about 0.9° a step on average, and 0.98 allows about 11°.
            // A frame that flips over would give a value near -1.
            Assert.True(Vector3.Dot(prev, up) > 0.98f, $"up jumped from {prev} to {up} at {i / 400.0}");
            Assert.True(Mathx.IsFinite(up));
            prev = up;
        }
        // Upside down at the top of the loop, upright again at the end.
        Assert.True(spline.Evaluate(0.5).Up.Y < -0.9f);
        // After the loop prev holds the up vector at percent 1, so this checks the far end of the
        // curve.
        Assert.True(prev.Y > 0.9f);
    }

    [Fact]
    public void Repeated_and_too_few_points_give_finite_results()
    {
        // Two pairs of equal points make spans of zero length, which have no direction of their
        // own. Forward must still come out finite and of unit length there, since normalising a
        // zero vector would give NaN.
        var doubled = Create(_world, new[] { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 5), new Vector3(5, 0, 5) }, SplineComputer.SplineType.CatmullRom);
        for (int i = 0; i <= 20; i++)
        {
            SplineSample s = doubled.Evaluate(i / 20.0);
            Assert.True(Mathx.IsFinite(s.Position) && Mathx.IsFinite(s.Forward) && Mathx.IsFinite(s.Up));
            Assert.Equal(1f, s.Forward.Length(), 4);
        }

        var single = Create(_world, new[] { new Vector3(1, 2, 3) });
        // The point is local to its owner: (1, 2, 3) under an owner at (10, 0, 0) is (11, 2, 3) in
        // the world, whatever the percent.
        single.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(0.0, single.CalculateLength());
        Near(new Vector3(11, 2, 3), single.Evaluate(0.5).Position);
        // With no length there is nowhere to go, so the percent comes back unchanged and moved is
        // 0, where dividing the distance by the length would not give a usable number.
        Assert.Equal(0.3, single.Travel(0.3, 5f, Spline.Direction.Forward, out float moved));
        Assert.Equal(0f, moved);

        var empty = Create(_world, ReadOnlySpan<Vector3>.Empty);
        Assert.Equal(0, empty.PointCount);
        // Without points a sample falls back to the owner's own position, while asking for a point
        // by index throws.
        Near(empty.Transform.Position, empty.Evaluate(1).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetPointPosition(0));
    }

    // ----- placement -----

    [Fact]
    public void Samples_follow_the_owner_after_it_moves_or_turns()
    {
        var spline = Create(_world, new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        // Asked once before the move, so that samples kept from this call would show up as stale
        // below.
        Near(new Vector3(0, 0, 10), spline.EvaluatePosition(1));

        spline.Transform.SetPositionAndRotation(new Vector3(5, 1, 0), Mathx.Euler(0, 90, 0));

        // The quarter turn takes the local end (0, 0, 10) to (10, 0, 0), and the owner's position
        // (5, 1, 0) is added to it.
        Near(new Vector3(15, 1, 0), spline.EvaluatePosition(1));
        Near(new Vector3(15, 1, 0), spline.GetPointPosition(1));
        Near(Mathx.Right, spline.Evaluate(0.5).Forward);
        Near(Mathx.Euler(0, 90, 0), spline.Evaluate(0.5).Rotation);
        Assert.Equal(10.0, spline.CalculateLength(), 5);

        // Scaled: the length is measured in the world.
        spline.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(20.0, spline.CalculateLength(), 5);
    }

    [Fact]
    public void Samples_follow_a_moved_parent_and_changed_points()
    {
        var parent = _world.CreateObject("segment");
        var spline = _world.CreateObject("curve", parent.Transform).AddComponent<SplineComputer>();
        spline.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        Near(new Vector3(0, 0, 10), spline.EvaluatePosition(1));

        // Position, rotation and position again are changed with no question in between; only the
        // final state may count. The half turn takes the end to (0, 0, -10), and adding (0, -3,
        // 30) gives (0, -3, 20).
        parent.Transform.Position = new Vector3(0, -3, 20);
        parent.Transform.Rotation = Mathx.Euler(0, 180, 0);
        parent.Transform.Position = new Vector3(0, -3, 30);
        Near(new Vector3(0, -3, 20), spline.EvaluatePosition(1));

        // Changing a point takes effect on the next question without an explicit rebuild: the end
        // is now (0, 0, -4) from the parent, at z 26. RebuildImmediate further down must leave
        // that result as it is.
        spline.SetPoint(1, new SplinePoint(new Vector3(0, 0, 4)));
        Near(new Vector3(0, -3, 26), spline.EvaluatePosition(1));
        Assert.Equal(4.0, spline.CalculateLength(), 5);

        spline.RebuildImmediate();
        Near(new Vector3(0, -3, 26), spline.GetPointPosition(1));
    }

    // ----- projection and travel -----

    public static TheoryData<Vector3, double, double, double> Projections => new()
    {
        { new Vector3(1.5f, 0, 1), 0, 1, 0.25 },        // on the curve
        { new Vector3(1.5f, 2, 1.4f), 0, 1, 0.25 },     // beside the middle span
        { new Vector3(4, 0, 3), 0, 1, 0.6 },            // beside the last span
        { new Vector3(-2, 1, -5), 0, 1, 0.0 },          // before the start
        { new Vector3(3, 0, 20), 0, 1, 1.0 },           // beyond the end
        { new Vector3(0, 0, 0.5f), 0.5, 1, 0.5 },       // nearest point lies outside the range
        { new Vector3(3, 0, 6), 0.1, 0.4, 0.4 },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Project_finds_the_nearest_point_within_the_range(Vector3 point, double from, double to, double expected)
    {
        var spline = Create(_world, UnevenPolyline);

        // The nearest point is sought only between from and to. For (4, 0, 3) it is (3, 0, 3), at
        // 1 + 3 + 2 = 6 units, so 0.6. For (3, 0, 6) the nearest on the whole line is at 0.9, but
        // with a range ending at 0.4 the answer is 0.4.
        double percent = spline.Project(point, out SplineSample result, from, to);

        Assert.Equal(expected, percent, 5);
        Assert.Equal(percent, result.Percent);
        Near(spline.EvaluatePosition(expected), result.Position);
    }

    [Fact]
    public void Project_on_a_curve_recovers_the_percent_of_a_point_beside_it()
    {
        var spline = Create(_world, SlideCurve(10), SplineComputer.SplineType.CatmullRom);
        for (int i = 1; i < 20; i++)
        {
            double p = i / 20.0;
            SplineSample s = spline.Evaluate(p);
            // The offset lies square to the tangent, so the nearest point on the curve should
            // still be the one it started from, as long as the bend is wider than the offset of
            // about 0.94 units.
            double found = spline.Project(s.Position + s.Up * 0.8f - s.Right * 0.5f, out SplineSample at);
            // Turns the difference in percent into units along the curve, so the tolerance is 0.05
            // units whatever the length.
            Assert.InRange((found - p) * spline.CalculateLength(), -0.05, 0.05);
            Near(s.Position, at.Position, 0.05f);
        }
    }

    [Theory]
    [InlineData(0.1, 3f, Spline.Direction.Forward, 0.4, 3f)]
    [InlineData(0.4, 3f, Spline.Direction.Backward, 0.1, 3f)]
    [InlineData(0.4, -3f, Spline.Direction.Forward, 0.1, 3f)]
    [InlineData(0.9, 5f, Spline.Direction.Forward, 1.0, 1f)]
    [InlineData(0.2, 5f, Spline.Direction.Backward, 0.0, 2f)]
    [InlineData(0.0, 10f, Spline.Direction.Forward, 1.0, 10f)]
    [InlineData(1.0, 1f, Spline.Direction.Forward, 1.0, 0f)]
    public void Travel_moves_a_distance_and_stops_at_the_ends(double from, float distance, Spline.Direction dir, double expected, float expectedMoved)
    {
        var spline = Create(_world, UnevenPolyline);

        // A negative distance reverses the direction, while moved is reported without a sign: -3
        // forward from 0.4 reaches 0.1 with moved 3. At an end the step is cut short, so 5 forward
        // from 0.9 moves only the 1 unit that is left.
        double reached = spline.Travel(from, distance, dir, out float moved);

        Assert.Equal(expected, reached, 6);
        Assert.Equal(expectedMoved, moved, 4);
        if (expected is 0.0 or 1.0) Assert.Equal(expected, reached); // exactly, so "at the end" tests hold
    }

    [Fact]
    public void Travel_in_steps_across_a_curve_covers_its_length()
    {
        var spline = Create(_world, SlideCurve(12), SplineComputer.SplineType.CatmullRom);
        // The overload of Travel used below takes no direction and goes by this property, so the
        // walk runs from 1 down to 0.
        spline.Direction = Spline.Direction.Backward;
        double length = spline.CalculateLength();
        double p = 1.0, covered = 0;
        int steps = 0;
        // The cap on steps makes a walk that never reaches 0 fail the checks instead of hanging
        // the run.
        while (p > 0.0 && steps < 10_000)
        {
            p = spline.Travel(p, 0.37f, out float moved);
            covered += moved;
            steps++;
        }
        // Exact, since the loop ends only when the last step lands on 0 and not merely close to
        // it.
        Assert.Equal(0.0, p);
        Assert.Equal(length, covered, 2);
        // Each step but the last covers the full 0.37 units, so the count is the length divided by
        // the step, rounded up. Distance lost along the way would add steps.
        Assert.Equal((int)Math.Ceiling(length / 0.37f), steps);
    }
}
