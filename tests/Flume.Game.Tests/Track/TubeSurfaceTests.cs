using System.Numerics;
using Flume.Engine;
using Flume.Engine.Splines;
using Flume.Game.Track;

namespace Flume.Game.Tests.Track;

public class TubeSurfaceTests
{
    /// <summary>
    /// Placement rays from the spline (where a follower rides) at every angle round the tube, on an instance placed
    /// away from the origin and turned: the hit on the known face agrees with a ray through the physics world.
    /// </summary>
    [Theory]
    [MemberData(nameof(TubeSegments.Names), MemberType = typeof(TubeSegments))]
    public void A_hit_on_the_known_face_agrees_with_the_mesh_ray_within_a_millimetre(string name)
    {
        var segment = TubeSegments.Find(name);
        var world = new World(1);
        var root = world.Instantiate(new Template(name, w => segment.Build(w, null, null)));
        root.Transform.SetPositionAndRotation(new Vector3(40f, -25f, 300f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        var controller = root.GetComponent<TubeSceneController>()!;
        var surface = controller.surface!;
        var collider = controller.surfaceCollider!;
        int mask = 1 << collider.GameObject.Layer;
        bool forward = controller.followDirection == Spline.Direction.Forward;
        float length = controller.GetLength();
        float reach = segment.Shape.Is360 ? 180f : TrackScene.Library.tube.rimAngle;

        int rays = 0, fast = 0;
        for (int k = 1; k < 60; k++)
        {
            double travelled = k / 60.0;
            var s = controller.splineComputer.Evaluate(forward ? travelled : 1.0 - travelled);
            Vector3 along = forward ? s.Forward : -s.Forward;
            for (float angle = -reach + 1f; angle < reach; angle += 7.3f)
            {
                Vector3 down = -Vector3.Transform(s.Up, Quaternion.CreateFromAxisAngle(Vector3.Normalize(along), angle * Mathx.Deg2Rad));
                Assert.True(world.Physics.Raycast(s.Position, down, out var expected, 20f, mask), $"{name}: the mesh ray missed at {travelled:0.00}, {angle:0}°");
                rays++;
                if (!surface.Raycast(collider, (float)travelled * length, s.Position, down, 20f, out var hit)) continue;
                fast++;
                Assert.True(Vector3.Distance(expected.Point, hit.Point) < 1e-3f,
                    $"{name} at {travelled:0.00}, {angle:0}°: {hit.Point} against {expected.Point}");
                Assert.Same(collider, hit.Collider);
                Assert.True(Vector3.Dot(expected.Normal, hit.Normal) > 0.98f);
                Assert.Equal(expected.Distance, hit.Distance, 1e-3f);
            }
        }
        // The layout finds the face for nearly every ray (the others go to the physics world).
        Assert.True(fast > rays * 0.95, $"{name}: {fast} of {rays} rays found their face");
    }

    [Fact]
    public void A_ray_over_the_rim_or_on_a_disabled_collider_is_left_to_the_physics_world()
    {
        var segment = TubeSegments.Find("TubeBendLeft");
        var world = new World(1);
        var root = world.Instantiate(new Template("TubeBendLeft", w => segment.Build(w, null, null)));
        var controller = root.GetComponent<TubeSceneController>()!;
        var s = controller.splineComputer.Evaluate(0.5);
        float rim = TrackScene.Library.tube.rimAngle;
        Vector3 overRim = -Vector3.Transform(s.Up, Quaternion.CreateFromAxisAngle(s.Forward, (rim + 20f) * Mathx.Deg2Rad));
        Assert.False(controller.surface!.Raycast(controller.surfaceCollider!, 0.5f * controller.GetLength(), s.Position, overRim, 20f, out _));

        controller.surfaceCollider!.Enabled = false;
        Assert.False(controller.surface.Raycast(controller.surfaceCollider, 0.5f * controller.GetLength(), s.Position, -s.Up, 20f, out _));
    }
    /// <summary>
    /// The face is the one the library's arctangent names, on an open and on a closed tube: for rays all round, of
    /// several lengths, and for rays a hair either side of every face edge, where the estimate hands over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_face_is_the_one_the_library_angle_names(bool closed)
    {
        var builder = TubeLibrary.For(TrackScene.Library).Middle.First(m => m.Shape.Is360 == closed);
        var surface = builder.Surface;
        float half = closed ? 180f : TrackScene.Library.tube.rimAngle;
        var angles = new List<float>();
        var random = new Random(3);
        for (int i = 0; i < 20000; i++) angles.Add(random.NextSingle() * 360f - 180f);
        for (int k = 0; k <= surface.Sides; k++)
        {
            float edge = -half + 2f * half * k / surface.Sides;
            foreach (float nudge in new[] { -1e-3f, -1e-4f, -1e-5f, 0f, 1e-5f, 1e-4f, 1e-3f }) angles.Add(edge + nudge);
        }
        foreach (float angle in angles)
            foreach (float length in new[] { 1e-3f, 1f, 37f })
            {
                float right = MathF.Sin(angle * Mathx.Deg2Rad) * length, down = MathF.Cos(angle * Mathx.Deg2Rad) * length;
                Assert.True(LibraryFace(right, down, half, surface.Sides) == surface.Face(right, down), $"{angle}° × {length}");
            }
        foreach (var (right, down) in new[] { (0f, 0f), (0f, -1f), (-0f, -1f), (-1f, 0f), (float.NaN, 1f), (float.PositiveInfinity, 1f) })
            Assert.Equal(LibraryFace(right, down, half, surface.Sides), surface.Face(right, down));
    }

    [Fact]
    public void The_estimated_angle_keeps_within_its_bound_in_every_octant()
    {
        var random = new Random(11);
        for (int i = 0; i < 200000; i++)
        {
            // Both axes over many scales, so that steep, shallow and near-diagonal rays all come up.
            float y = (random.NextSingle() * 2f - 1f) * MathF.Pow(10f, random.Next(-3, 4));
            float x = (random.NextSingle() * 2f - 1f) * MathF.Pow(10f, random.Next(-3, 4));
            float library = MathF.Atan2(y, x) * Mathx.Rad2Deg;
            Assert.True(MathF.Abs(TubeSurface.EstimateAtan2Degrees(y, x) - library) <= TubeSurface.EstimateErrorDegrees, $"atan2({y}, {x})");
        }
    }

    private static int LibraryFace(float right, float down, float half, int sides)
        => (int)MathF.Floor((MathF.Atan2(right, down) * Mathx.Rad2Deg + half) / (2f * half) * sides);
}
