/*
 * Checks ray and sphere queries of the physics world against known answers. The smaller tests
 * share the layout built by Row, where distances can be worked out by hand, and cover filters, hit
 * data, sorting and changes made without a step. The mesh tests instead compare many seeded random
 * queries with a plain loop over the triangles, so a tree that skips a triangle it should visit
 * shows up as a mismatch. Their hit counts are bounded too, so that agreement on nothing but
 * misses cannot pass.
 */
using System.Numerics;
using Flume.Engine.Physics;
using Flume.Engine.Tests.Core;

namespace Flume.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: a sphere at 5 (layer 1), a turned box at 10 (layer 2), a trigger sphere at 3 (layer 1).</summary>
    private static (PhysicsScene scene, SphereCollider sphere, BoxCollider box, SphereCollider trigger) Row()
    {
        var scene = new PhysicsScene();
        var sphere = scene.Sphere("sphere", new Vector3(0f, 0f, 5f), 1f);
        sphere.GameObject.Layer = 1;
        sphere.GameObject.Tag = "ball";
        var box = scene.Box("box", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        box.GameObject.Layer = 2;
        box.GameObject.Tag = "tube";
        // An eighth of a turn points a vertical edge at the origin, so a ray along +z meets the
        // box at 10 - √2, about 8.586, rather than at 9.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var trigger = scene.Sphere("trigger", new Vector3(0f, 0f, 3f), 0.5f, trigger: true);
        trigger.GameObject.Layer = 1;
        return (scene, sphere, box, trigger);
    }

    /// <summary>
    /// The sphere's near side is at 5 - 1 = 4, so a limit of 3.9 misses and 4.1 hits. The trigger's
    /// near side is at 3 - 0.5 = 2.5. Nothing sits on layer 3, so that mask must miss even with
    /// triggers included.
    /// </summary>
    public static TheoryData<float, int, QueryTriggers, string?, float> Rays => new()
    {
        // max distance, layer mask, triggers, expected collider, expected distance
        { float.PositiveInfinity, LayerMask.All, QueryTriggers.Ignore, "sphere", 4f },
        { float.PositiveInfinity, LayerMask.All, QueryTriggers.Collide, "trigger", 2.5f },
        { float.PositiveInfinity, 1 << 2, QueryTriggers.Ignore, "box", 10f - MathF.Sqrt(2f) },
        { 3.9f, LayerMask.All, QueryTriggers.Ignore, null, 0f },
        { 4.1f, LayerMask.All, QueryTriggers.Ignore, "sphere", 4f },
        { float.PositiveInfinity, 1 << 3, QueryTriggers.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_reports_the_nearest_collider_that_passes_the_filters(float max, int mask, QueryTriggers triggers, string? expected, float distance)
    {
        var (scene, _, _, _) = Row();
        // The direction has length 2 on purpose: the expected distances are in world units, so the
        // query must not measure in multiples of the direction.
        bool hit = scene.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out RaycastHit h, max, mask, triggers);
        Assert.Equal(expected != null, hit);
        // After an expected miss there is no hit data to compare.
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject!.Name);
        Near.Equal(distance, h.Distance, 1e-4f);
        Near.Equal(new Vector3(0f, 0f, distance), h.Point, 1e-4f);
    }

    [Fact]
    public void Hits_carry_the_surface_normal_and_the_collider_tag()
    {
        var (scene, _, _, _) = Row();
        // Down onto the top of the sphere, and along the turned box's edge-on diagonal face.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 5f), -Vector3.UnitY, out var top));
        Near.Equal(new Vector3(0f, 1f, 5f), top.Point);
        Near.Equal(Vector3.UnitY, top.Normal);
        Assert.True(top.CompareTag("ball"));

        // The ray runs at z = 9.5 because at z = 10 it would strike the edge where two faces meet
        // and the normal would be ambiguous. Half a unit off, it clearly enters the face towards
        // -x and -z. The mask leaves just the box in play.
        Assert.True(scene.Physics.Raycast(new Vector3(-10f, 0f, 10f - 0.5f), Vector3.UnitX, out var side, layerMask: 1 << 2));
        Assert.Equal("tube", side.Collider!.Tag);
        Near.Equal(Vector3.Normalize(new Vector3(-1f, 0f, -1f)), side.Normal);
        Assert.Same(side.Collider.Transform, side.Transform);
    }

    [Fact]
    public void A_ray_starting_inside_a_sphere_or_box_passes_out_of_it()
    {
        var (scene, _, _, _) = Row();
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var h));
        // The ray starts at the sphere's centre, yet the first hit is the box beyond, so the
        // sphere's far side does not count. The cast from the box's centre shows the same for
        // boxes.
        Assert.Equal("box", h.GameObject!.Name);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out h));
        Assert.Equal("sphere", h.GameObject!.Name);
    }

    [Fact]
    public void Queries_see_transforms_moved_since_the_last_step()
    {
        var (scene, sphere, _, _) = Row();
        // The step lets the world take in the old pose first; the changes below are then queried
        // with no step in between.
        scene.Step();
        sphere.Transform.Position = new Vector3(0f, 0f, 50f);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("box", h.GameObject!.Name);
        // With its centre at 50, a radius of 46 brings the near side to z = 4, in front of the box
        // and still short of the ray's origin.
        sphere.Radius = 46f;
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal("sphere", h.GameObject!.Name);
        Near.Equal(4f, h.Distance, 1e-4f);
    }

    [Fact]
    public void RaycastAll_sorts_by_distance_and_keeps_the_nearest_when_short_of_room()
    {
        var (scene, _, _, _) = Row();
        var all = new RaycastHit[8];
        int n = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, queryTriggers: QueryTriggers.Collide);
        // The return value is the number of entries filled, so the rest of the buffer must not be
        // read.
        Assert.Equal(["trigger", "sphere", "box"], all.Take(n).Select(h => h.GameObject!.Name));

        var two = new RaycastHit[2];
        n = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two, queryTriggers: QueryTriggers.Collide);
        // Three colliders compete for two places. The box has to be the one dropped because it is
        // farthest, whatever order the search meets them in.
        Assert.Equal(["trigger", "sphere"], two.Take(n).Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void OverlapSphere_fills_the_caller_buffer_with_touching_colliders()
    {
        var (scene, sphere, _, trigger) = Row();
        var found = new Collider[4];
        int n = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.6f, found);
        // The query centre lies on the sphere's surface, so that one touches. The trigger is
        // within reach too but is left out by default.
        Assert.Equal(1, n);
        Assert.Same(sphere, found[0]);

        n = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.6f, found, queryTriggers: QueryTriggers.Collide);
        // The trigger's centre is 1 away and the radii add up to 0.5 + 0.6 = 1.1, so it touches by
        // 0.1.
        Assert.Equal(2, n);
        // Contains is used so that the test does not depend on the order of overlaps.
        Assert.Contains(trigger, found.Take(n));
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 0.6f, found, layerMask: 1 << 2));
    }

    [Fact]
    public void Mesh_ray_casts_through_the_tree_match_every_triangle_tried()
    {
        var mesh = TestMeshes.Tube(along: 100, around: 25, radius: 3f, length: 60f);
        var scene = new PhysicsScene();
        var collider = scene.MeshObject("tube", mesh, new Vector3(5f, -2f, 1f));
        collider.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);
        collider.Transform.LocalScale = new Vector3(1.5f);
        Matrix4x4 m = collider.Transform.LocalToWorldMatrix;
        // Vertices are taken to world space with the collider's own matrix, so the reference loop
        // needs no conversion of rays, distances or normals.
        var world = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        var random = new Random(11);

        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // Origins around and inside the tube, directions anywhere.
            var origin = Vector3.Transform(new Vector3(Rand(random, 6f), Rand(random, 6f), 30f + Rand(random, 40f)), m);
            var dir = Vector3.Normalize(new Vector3(Rand(random, 1f), Rand(random, 1f), Rand(random, 1f)));
            // Every fourth ray is cut to 5 units, which also tests that the length limit is obeyed
            // inside the tree.
            float max = i % 4 == 0 ? 5f : float.PositiveInfinity;

            bool expected = BruteForce(world, mesh.Triangles, origin, dir, max, out float t, out int tri);
            bool got = scene.Physics.Raycast(origin, dir, out var h, max);
            Assert.Equal(expected, got);
            if (!got) continue;
            hits++;
            Assert.True(MathF.Abs(t - h.Distance) < 1e-3f, $"ray {i}: expected {t}, got {h.Distance}");
            // The index counts triangles, not entries of the index array, which matches bestTri in
            // BruteForce.
            Assert.Equal(tri, h.TriangleIndex);
            // The normal must face back along the ray, whether the wall is met from inside or
            // outside.
            Assert.True(Vector3.Dot(h.Normal, dir) <= 0f);
            Near.Equal(origin + dir * h.Distance, h.Point, 1e-3f);
        }
        Assert.InRange(hits, 100, 400);
    }

    [Fact]
    public void Mesh_sphere_tests_through_the_tree_match_every_triangle_tried()
    {
        var mesh = TestMeshes.Tube(along: 60, around: 20, radius: 3f, length: 40f);
        var scene = new PhysicsScene();
        var collider = scene.MeshObject("tube", mesh, new Vector3(-2f, 1f, 4f));
        collider.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.2f, 0.3f);
        collider.Transform.LocalScale = new Vector3(1.25f);
        Matrix4x4 m = collider.Transform.LocalToWorldMatrix;
        var world = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        var random = new Random(17);

        int touching = 0;
        for (int i = 0; i < 300; i++)
        {
            // Centres inside the tube near its wall, outside it, and around its open ends.
            var center = Vector3.Transform(new Vector3(Rand(random, 5f), Rand(random, 5f), 20f + Rand(random, 26f)), m);
            float radius = 0.2f + (float)random.NextDouble() * 1.5f;
            float nearest = float.MaxValue;
            for (int t = 0; t < mesh.Triangles.Length / 3; t++)
            {
                Vector3 a = world[mesh.Triangles[3 * t]], b = world[mesh.Triangles[3 * t + 1]], c = world[mesh.Triangles[3 * t + 2]];
                // The smallest distance over all triangles decides the expected answer: the sphere
                // touches when it is no larger than the radius.
                nearest = MathF.Min(nearest, Vector3.Distance(center, ShapeMath.ClosestPointOnTriangle(center, a, b, c)));
            }
            // Skip the knife edge, where float rounding may go either way.
            if (MathF.Abs(nearest - radius) < 1e-3f) continue;
            bool expected = nearest <= radius;
            Assert.Equal(expected, scene.Physics.CheckSphere(center, radius));
            // The same case is put to the collider directly, since CheckSphere gives no point or
            // depth.
            Assert.Equal(expected, collider.SphereContact(center, radius, 0f, out Vector3 point, out _, out float depth));
            if (!expected) continue;
            touching++;
            Assert.True(MathF.Abs(Vector3.Distance(center, point) - nearest) < 1e-3f, $"sphere {i}: nearest {nearest}, found {Vector3.Distance(center, point)}");
            // Depth is how far the surface reaches past the nearest point: a radius of 0.8 at
            // distance 0.5 gives 0.3.
            Near.Equal(radius - nearest, depth, 1e-3f);
        }
        // Both bounds matter: at least 50 of the 300 spheres must touch, and the upper one ensures
        // that some stay clear.
        Assert.InRange(touching, 50, 250);
    }

    /// <summary>
    /// Maps the generator's range from 0 up to 1 onto -half up to half: 0.75 with a half of 6 gives
    /// 0.5 * 6 = 3.
    /// </summary>
    private static float Rand(Random r, float half) => (float)(r.NextDouble() * 2.0 - 1.0) * half;

    /// <summary>
    /// Reference for the mesh ray test: tries every triangle and keeps the nearest hit. On a miss
    /// best is left at max and bestTri at -1.
    /// </summary>
    private static bool BruteForce(Vector3[] v, int[] tris, Vector3 o, Vector3 d, float max, out float best, out int bestTri)
    {
        best = max;
        bestTri = -1;
        for (int i = 0; i < tris.Length / 3; i++)
        {
            Vector3 a = v[tris[3 * i]], b = v[tris[3 * i + 1]], c = v[tris[3 * i + 2]];
            // Möller–Trumbore written out again, both faces.
            Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle or the triangle
            // has no area, and dividing by it would give useless values. Taking the absolute value
            // keeps both facings.
            if (MathF.Abs(det) < 1e-12f) continue;
            Vector3 s = o - a;
            float u = Vector3.Dot(s, p) / det;
            Vector3 q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) / det;
            float t = Vector3.Dot(e2, q) / det;
            // u and w are the weights along the two edges, so a point inside has both at least 0
            // and a sum of at most 1. The test against best drops hits beyond the limit or behind
            // one already found.
            if (u < 0f || w < 0f || u + w > 1f || t < 0f || t > best) continue;
            best = t;
            bestTri = i;
        }
        return bestTri >= 0;
    }

    [Fact]
    public void Editing_a_mesh_rebuilds_its_tree()
    {
        var scene = new PhysicsScene();
        var mesh = TestMeshes.Floor(10f);
        scene.MeshObject("floor", mesh, Vector3.Zero);
        // This first cast makes the collider work with the unedited mesh, so the later casts would
        // expose a tree kept from before the change.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var h));
        Near.Equal(5f, h.Distance);

        var raised = mesh.Vertices.Select(v => v + new Vector3(0f, 2f, 0f)).ToArray();
        mesh.Vertices = raised;
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out h));
        // The floor rose from 0 to 2, so the distance from y = 5 shrinks from 5 to 3.
        Near.Equal(3f, h.Distance);
        Near.Equal(Vector3.UnitY, h.Normal);
        // From below the floor is hit too, its normal facing the ray.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, -5f, 0f), Vector3.UnitY, out h));
        Near.Equal(-Vector3.UnitY, h.Normal);
    }
}
