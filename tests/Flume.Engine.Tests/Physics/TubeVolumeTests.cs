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
}
