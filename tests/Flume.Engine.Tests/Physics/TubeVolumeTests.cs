using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class TubeVolumeTests
{
    /// <summary>A point at <paramref name="distance"/> from the centre line, <paramref name="degrees"/> from the bottom (towards +x), at z.</summary>
    private static Vector3 Around(float distance, float degrees, float z)
    {
        float a = degrees * Mathx.Deg2Rad;
        return new Vector3(distance * MathF.Sin(a), -distance * MathF.Cos(a), z);
    }

    public static TheoryData<float, float, float, float, bool> Points => new()
    {
        // span, distance from the centre line, angle from the bottom, z along the line, inside
        { 360f, 0f, 0f, 5f, true },
        { 360f, 1.9f, 0f, 5f, true },
        { 360f, 1.9f, 180f, 5f, true },     // the roof of a closed tube
        { 360f, 2.1f, 90f, 5f, false },     // beyond the radius
        { 360f, 1.5f, 0f, -0.1f, false },   // before the start
        { 360f, 1.5f, 0f, 10.1f, false },   // after the end
        { 200f, 1.9f, 0f, 5f, true },       // bottom of an open channel
        { 200f, 1.9f, 95f, 5f, true },      // just inside the rim on one side
        { 200f, 1.9f, -95f, 5f, true },     // and on the other
        { 200f, 1.9f, 105f, 5f, false },    // over the rim
        { 200f, 1.9f, -105f, 5f, false },
        { 200f, 1.0f, 180f, 5f, false },    // above the centre, in the open top
        { 90f, 1.0f, 40f, 5f, true },
        { 90f, 1.0f, 50f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Contains_follows_radius_span_and_ends(float span, float distance, float degrees, float z, bool inside)
    {
        var scene = new PhysicsScene();
        var tube = scene.Tube("tube", Vector3.Zero, length: 10f, radius: 2f, span: span);
        Assert.Equal(inside, tube.Contains(Around(distance, degrees, z)));
    }

    [Fact]
    public void Up_vectors_turn_the_opening_and_the_volume_follows_its_object()
    {
        var scene = new PhysicsScene();
        var go = scene.Object("tube", new Vector3(100f, 0f, 0f));
        var tube = go.AddComponent<TubeVolumeCollider>();
        tube.Radius = 2f;
        tube.SpanDegrees = 180f;
        // World samples along +z with the opening facing +x (the bottom is towards -x).
        tube.SetCentreLine([new Vector3(100f, 0f, 0f), new Vector3(100f, 0f, 10f)], [Vector3.UnitX, Vector3.UnitX], worldSpace: true);

        Assert.True(tube.Contains(new Vector3(98.5f, 0f, 5f)));
        Assert.False(tube.Contains(new Vector3(101.5f, 0f, 5f)));

        go.Transform.Position = new Vector3(0f, 50f, 0f);
        Assert.True(tube.Contains(new Vector3(-1.5f, 50f, 5f)));
        Assert.False(tube.Contains(new Vector3(98.5f, 0f, 5f)));
    }

    [Fact]
    public void A_bent_centre_line_has_no_gap_on_the_outside_of_the_bend()
    {
        var scene = new PhysicsScene();
        var go = scene.Object("tube", Vector3.Zero);
        var tube = go.AddComponent<TubeVolumeCollider>();
        tube.Radius = 2f;
        tube.SetCentreLine([Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);

        // Outside the corner, diagonally away from it: nearest to the joint itself.
        Assert.True(tube.Contains(new Vector3(-1.2f, 0f, 11.2f)));
        Assert.False(tube.Contains(new Vector3(-1.5f, 0f, 11.5f)));
    }

    [Fact]
    public void A_rider_leaves_an_open_channel_over_the_rim_but_not_a_closed_tube()
    {
        var scene = new PhysicsScene();
        var open = scene.Tube("open", Vector3.Zero, length: 20f, radius: 3f, span: 200f);
        var closed = scene.Tube("closed", new Vector3(50f, 0f, 0f), length: 20f, radius: 3f, span: 360f);
        var inOpen = scene.Sphere("r1", Around(2.4f, 0f, 10f), 0.5f, trigger: true);
        var inClosed = scene.Sphere("r2", new Vector3(50f, 0f, 0f) + Around(2.4f, 0f, 10f), 0.5f, trigger: true);
        var b1 = PhysicsScene.Body(inOpen, kinematic: true);
        var b2 = PhysicsScene.Body(inClosed, kinematic: true);
        scene.Step();
        Assert.Contains("r1:TriggerEnter(open)", scene.Log);
        Assert.Contains("r2:TriggerEnter(closed)", scene.Log);

        // Swing both riders up the wall, 10 degrees a step, to the top.
        scene.Log.Clear();
        int exitStep = -1;
        for (int deg = 10; deg <= 180; deg += 10)
        {
            b1.MovePosition(Around(2.4f, deg, 10f));
            b2.MovePosition(new Vector3(50f, 0f, 0f) + Around(2.4f, deg, 10f));
            scene.Step();
            if (exitStep < 0 && scene.Log.Contains("r1:TriggerExit(open)")) exitStep = deg;
        }
        // The rim is at 100 degrees; the sphere (0.5 at 2.4 from the line) clears it about 12 degrees later.
        Assert.Equal(120, exitStep);
        Assert.DoesNotContain(scene.Log, l => l.Contains("closed"));
        // The collider registered first hears first.
        Assert.Equal(["open:TriggerExit(r1)", "r1:TriggerExit(open)"], scene.Log);
    }

    [Fact]
    public void Overlap_queries_see_tube_volumes_only_with_triggers()
    {
        var scene = new PhysicsScene();
        var tube = scene.Tube("tube", Vector3.Zero, length: 10f, radius: 2f, span: 360f);
        var found = new Collider[4];
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.5f, found));
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.5f, found, queryTriggers: QueryTriggers.Collide));
        Assert.Same(tube, found[0]);
        // A sphere reaching in from outside touches; one just short of the wall does not.
        Assert.True(scene.Physics.CheckSphere(new Vector3(2.4f, 0f, 5f), 0.5f, queryTriggers: QueryTriggers.Collide));
        Assert.False(scene.Physics.CheckSphere(new Vector3(2.6f, 0f, 5f), 0.5f, queryTriggers: QueryTriggers.Collide));
    }

    [Fact]
    public void A_centre_line_needs_two_distinct_points_and_an_up_for_each()
    {
        var scene = new PhysicsScene();
        var tube = scene.Object("t", Vector3.Zero).AddComponent<TubeVolumeCollider>();
        Assert.Throws<ArgumentException>(() => tube.SetCentreLine([Vector3.Zero, Vector3.Zero], [Vector3.UnitY, Vector3.UnitY]));
        Assert.Throws<ArgumentException>(() => tube.SetCentreLine([Vector3.Zero, Vector3.UnitZ], [Vector3.UnitY]));
    }

    public enum Line { GentleBend, Hairpin, SharpReturn, Helix, ZigZag, UnevenSteps }

    /// <summary>Centre lines where far parts of the line pass close to one another, and one like the game's.</summary>
    private static Vector3[] CentreLine(Line line)
    {
        var points = new List<Vector3>();
        switch (line)
        {
            case Line.GentleBend:
                for (int i = 0; i < 48; i++)
                {
                    float a = i / 47f * MathF.PI * 0.5f;
                    points.Add(new Vector3(30f * (1f - MathF.Cos(a)), -0.2f * i, 30f * MathF.Sin(a)));
                }
                break;
            case Line.Hairpin:
                // Out along z, a tight turn, and back 3 m beside the way out.
                for (int i = 0; i <= 12; i++) points.Add(new Vector3(0f, 0f, i));
                for (int i = 1; i < 6; i++) points.Add(new Vector3(1.5f - 1.5f * MathF.Cos(i * MathF.PI / 6f), 0f, 12f + 1.5f * MathF.Sin(i * MathF.PI / 6f)));
                for (int i = 12; i >= 0; i--) points.Add(new Vector3(3f, 0f, i));
                break;
            case Line.SharpReturn:
                // Out along z, a 0.1 m step aside and 3 m straight back 0.6 m beside the way out, then away: beside
                // the last segment out, the one two on is nearer than it and the step between.
                for (int i = 0; i <= 8; i++) points.Add(new Vector3(0f, 0f, i));
                points.Add(new Vector3(0.6f, 0f, 7.9f));
                points.Add(new Vector3(0.6f, 0f, 5f));
                points.Add(new Vector3(4f, 0f, 3f));
                break;
            case Line.Helix:
                // Two turns of radius 3, the second 1.2 m above the first.
                for (int i = 0; i <= 38; i++)
                {
                    float a = i / 19f * MathF.PI * 2f;
                    points.Add(new Vector3(3f * MathF.Cos(a), 1.2f * i / 19f, 3f * MathF.Sin(a)));
                }
                break;
            case Line.ZigZag:
                for (int i = 0; i < 16; i++) points.Add(new Vector3(i % 2 == 0 ? 0f : 1.5f, 0f, 0.8f * i));
                break;
            default:
                // Long and short steps along a bend.
                float z = 0f;
                for (int i = 0; i < 30; i++)
                {
                    points.Add(new Vector3(0.02f * z * z, 0f, z));
                    z += i % 3 == 0 ? 2.5f : 0.15f;
                }
                break;
        }
        return points.ToArray();
    }

    /// <summary>
    /// Whatever segment a sphere's test starts from, it ends on the segment truly nearest the sphere's centre (where
    /// that is clear of rounding): a shortcut that keeps the starting segment must never miss a nearer part of the
    /// line further along it.
    /// </summary>
    [Theory]
    [InlineData(Line.GentleBend)]
    [InlineData(Line.Hairpin)]
    [InlineData(Line.SharpReturn)]
    [InlineData(Line.Helix)]
    [InlineData(Line.ZigZag)]
    [InlineData(Line.UnevenSteps)]
    public void A_test_ends_on_the_nearest_segment_from_any_start(Line line)
    {
        var scene = new PhysicsScene();
        var tube = scene.Object("tube", Vector3.Zero).AddComponent<TubeVolumeCollider>();
        tube.Radius = line switch { Line.GentleBend => 5.2f, Line.SharpReturn => 1f, _ => 2f };
        Vector3[] points = CentreLine(line);
        tube.SetCentreLine(points, Enumerable.Repeat(Vector3.UnitY, points.Length).ToArray());
        _ = tube.Contains(Vector3.Zero);
        int segments = tube.SampleCount - 1;
        Assert.Equal(points.Length - 1, segments);

        var random = new Random(17 + (int)line);
        int checkedTests = 0;
        for (int i = 0; i < 300; i++)
        {
            // Somewhere within reach of a random place on the line.
            int near = random.Next(segments);
            Vector3 along = Vector3.Lerp(points[near], points[near + 1], (float)random.NextDouble());
            var offset = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            Vector3 p = along + Mathx.NormalizedOrZero(offset) * (tube.Radius * (float)random.NextDouble());

            int nearest = -1;
            double best = double.MaxValue, second = double.MaxValue;
            for (int s = 0; s < segments; s++)
            {
                double d = SegmentDistance(p, points[s], points[s + 1]);
                if (d < best) { second = best; best = d; nearest = s; }
                else if (d < second) second = d;
            }
            if (second - best < 1e-4) continue;

            for (int start = -1; start < segments; start++)
            {
                int hint = start;
                _ = tube.SphereTest(p, 0.41f, wantContact: false, out _, out _, out _, ref hint);
                Assert.True(hint == nearest, $"{line}: from segment {start} the test ended on {hint}, but {nearest} is nearer ({best:F4} m)");
                checkedTests++;
            }
        }
        Assert.True(checkedTests > 1000, $"only {checkedTests} tests clear of rounding");
    }

    private static double SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        double abx = b.X - a.X, aby = b.Y - a.Y, abz = b.Z - a.Z;
        double apx = p.X - a.X, apy = p.Y - a.Y, apz = p.Z - a.Z;
        double t = Math.Clamp((apx * abx + apy * aby + apz * abz) / (abx * abx + aby * aby + abz * abz), 0, 1);
        double x = apx - abx * t, y = apy - aby * t, z = apz - abz * t;
        return Math.Sqrt(x * x + y * y + z * z);
    }
}
