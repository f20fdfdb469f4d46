/*
 * Tests ray casts from the bottom up: first the slab test against a single box, then whole-scene
 * queries over many colliders. The scene tests call each collider's own Raycast in a plain loop,
 * apply the same filters by hand and expect the world query to find the same nearest distance. A
 * difference therefore points at the search through the trees or its filters rather than at the
 * shape maths. Seeded generators make failures repeatable, and bounds on the hit counts keep the
 * comparison meaningful.
 */
using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class RayTraversalTests
{
    // Unit box from (0,0,0) to (1,1,1); rays given by origin, direction and length.
    public static TheoryData<Vector3, Vector3, float, bool, float> Slabs => new()
    {
        { new(-1, 0.5f, 0.5f), Vector3.UnitX, 10f, true, 1f },       // enters at 1
        { new(-1, 0.5f, 0.5f), Vector3.UnitX, 0.5f, false, 0f },     // too short
        { new(-1, 0.5f, 0.5f), Vector3.UnitX, 1f, true, 1f },        // ends on the face
        { new(0.5f, 0.5f, 0.5f), Vector3.UnitY, 0f, true, 0f },      // starts inside: entry 0
        { new(2, 0.5f, 0.5f), Vector3.UnitX, 10f, false, 0f },       // box behind the ray
        { new(-1, 2f, 0.5f), Vector3.UnitX, 10f, false, 0f },        // passes above, parallel to a face
        { new(-1, -1, 0.5f), Vector3.Normalize(new(1, 1, 0)), 10f, true, 1.4142135f }, // through the edge
        { new(-1, 0.99f, 0.5f), Vector3.Normalize(new(1, -1, 0)), 10f, false, 0f },    // just past it
    };

    /// <summary>
    /// The hit distance is the largest entry over the three axes, valid while it does not pass the
    /// smallest exit. From (-1, -1) along the diagonal, x and y both enter at √2, which touches the
    /// edge. Starting at y = 0.99 and heading down, y exits at 0.99 * √2, about 1.400, before x
    /// enters at 1.414, so the ray misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slabs))]
    public void The_slab_test_meets_a_box_between_the_start_and_the_length(Vector3 origin, Vector3 dir, float length, bool hit, float entry)
    {
        // The directions contain zeros, so the inverse comes from SafeInverse; a plain 1 / 0 is
        // infinite and can turn into NaN when multiplied by 0.
        bool got = ShapeMath.RayAabb(origin, ShapeMath.SafeInverse(dir), Vector3.Zero, Vector3.One, length, out float t);
        Assert.Equal(hit, got);
        // The entry distance is compared only for hits.
        if (hit) Assert.True(MathF.Abs(entry - t) < 1e-4f, $"entry {t}, expected {entry}");
    }

    [Fact]
    public void Ray_casts_through_both_trees_match_every_collider_tried()
    {
        var scene = new PhysicsScene();
        var random = new Random(23);
        var colliders = new List<Collider>();
        for (int i = 0; i < 160; i++)
        {
            Vector3 at = new((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 16f - 8f, (float)random.NextDouble() * 40f - 20f);
            Collider c = i % 3 == 0
                ? scene.Sphere($"s{i}", at, 0.3f + 2f * (float)random.NextDouble(), trigger: i % 7 == 0)
                : scene.Box($"b{i}", at, new Vector3(0.5f + 4f * (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 0.5f + 8f * (float)random.NextDouble()), trigger: i % 5 == 0);
            c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble(), 0f);
            // Layers run from 0 to 3, so the mask for layers 1 and 2 used below lets half of the
            // colliders through.
            c.GameObject.Layer = i % 4;
            // Some ride on bodies, so the body trees are walked too.
            if (i % 6 == 1) PhysicsScene.Body(c, kinematic: true);
            colliders.Add(c);
        }
        scene.Step();

        int hits = 0;
        for (int i = 0; i < 500; i++)
        {
            Vector3 origin = new((float)random.NextDouble() * 50f - 25f, (float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 50f - 25f);
            Vector3 dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            float max = i % 3 == 0 ? 15f : float.PositiveInfinity;
            int mask = i % 4 == 0 ? LayerMask.Of(1, 2) : LayerMask.All;
            var triggers = i % 2 == 0 ? QueryTriggers.Collide : QueryTriggers.Ignore;

            Collider? expected = null;
            // Starts at the ray's limit and shrinks with each nearer hit, so later colliders are
            // asked only about the remaining stretch.
            float best = max;
            foreach (var c in colliders)
            {
                // Repeats by hand the layer and trigger filters that the world query is expected
                // to apply.
                if ((mask & (1 << c.Layer)) == 0 || (c.IsTrigger && triggers == QueryTriggers.Ignore)) continue;
                // The null check lets the first hit count even when it lies exactly at the limit,
                // where the strict comparison alone would refuse it.
                if (c.Raycast(origin, dir, out var h, best) && (expected == null || h.Distance < best))
                {
                    best = h.Distance;
                    expected = c;
                }
            }
            bool got = scene.Physics.Raycast(origin, dir, out var hit, max, mask, triggers);
            Assert.Equal(expected != null, got);
            if (!got) continue;
            hits++;
            // Distances are compared instead of colliders, because two shapes hit at nearly the
            // same distance may be ranked either way.
            Assert.True(MathF.Abs(best - hit.Distance) < 1e-4f, $"ray {i}: expected {expected!.GameObject.Name} at {best}, got {hit.Collider!.GameObject.Name} at {hit.Distance}");
        }
        // Guards the random layout: if nearly all rays hit or nearly all missed, matching answers
        // would prove little.
        Assert.True(hits is > 100 and < 450, $"{hits} of 500 rays hit: the fixture no longer tells hits from misses");
    }

    [Fact]
    public void Masked_rays_match_every_collider_tried_while_colliders_move_and_change_layers()
    {
        // Each tree node keeps the layers below it; moves rebuild and rotate the trees, and layer changes must
        // reach every node above, or a masked ray would skip a subtree that holds its layer.
        var scene = new PhysicsScene();
        var random = new Random(41);
        var colliders = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            Vector3 at = new((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 10f - 5f, (float)random.NextDouble() * 40f - 20f);
            Collider c = i % 4 == 0
                ? scene.Sphere($"s{i}", at, 0.3f + (float)random.NextDouble())
                : scene.Box($"b{i}", at, new Vector3(0.5f + 2f * (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 0.5f + 3f * (float)random.NextDouble()));
            c.GameObject.Layer = i % 6;
            // These 24 colliders sit on bodies, so moves and layer changes are tried on body-owned
            // colliders as well as static ones.
            if (i % 5 == 1) PhysicsScene.Body(c, kinematic: true);
            colliders.Add(c);
        }
        scene.Step();

        // Four places may be fewer than a ray's hits, which is enough here because just the
        // nearest entry is compared.
        var all = new RaycastHit[4];
        int hits = 0;
        for (int round = 0; round < 20; round++)
        {
            for (int k = 0; k < 15; k++)
            {
                Collider c = colliders[random.Next(colliders.Count)];
                // Of the 15 edits in a round, 5 give a collider a random layer and 10 shift one by
                // up to 8 units in x and z. The same collider may be picked more than once.
                if (k % 3 == 0) c.GameObject.Layer = random.Next(6);
                else c.Transform.Position += new Vector3((float)random.NextDouble() * 16f - 8f, 0f, (float)random.NextDouble() * 16f - 8f);
            }
            // In odd rounds the rays run without a step after the edits, so the queries themselves
            // must pick up the pending changes.
            if (round % 2 == 0) scene.Step();
            for (int i = 0; i < 40; i++)
            {
                Vector3 origin = new((float)random.NextDouble() * 50f - 25f, (float)random.NextDouble() * 12f - 6f, (float)random.NextDouble() * 50f - 25f);
                // Aimed near a collider, on its layer or another: masks tell many hits from near misses.
                Collider aim = colliders[random.Next(colliders.Count)];
                Vector3 jitter = new((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
                Vector3 dir = Vector3.Normalize(aim.Transform.Position + 2f * jitter - origin);
                // Even rays look for the layer of the collider aimed at; odd ones take any of the
                // six layers, so the target is often masked out and has to be passed through.
                int mask = LayerMask.Of(i % 2 == 0 ? aim.Layer : random.Next(6));
                Collider? expected = null;
                float best = float.PositiveInfinity;
                foreach (var c in colliders)
                {
                    // No trigger filter is needed in this loop, since this scene creates no
                    // triggers.
                    if ((mask & (1 << c.Layer)) == 0) continue;
                    if (c.Raycast(origin, dir, out var h, best) && (expected == null || h.Distance < best))
                    {
                        best = h.Distance;
                        expected = c;
                    }
                }
                bool got = scene.Physics.Raycast(origin, dir, out var hit, float.PositiveInfinity, mask);
                Assert.Equal(expected != null, got);
                // RaycastAll is held to the same reference: it must agree on whether anything was
                // hit, and its first entry must be the nearest.
                int count = scene.Physics.RaycastAll(origin, dir, all, float.PositiveInfinity, mask);
                Assert.Equal(expected != null, count > 0);
                if (!got) continue;
                hits++;
                Assert.True(MathF.Abs(best - hit.Distance) < 1e-4f, $"round {round}, ray {i}: expected {expected!.GameObject.Name} at {best}, got {hit.Collider!.GameObject.Name} at {hit.Distance}");
                Assert.True(MathF.Abs(best - all[0].Distance) < 1e-4f, $"round {round}, ray {i}: RaycastAll's nearest is {all[0].Collider!.GameObject.Name} at {all[0].Distance}, expected {best}");
            }
        }
        // The total is 20 rounds of 40 rays, and the bounds require a fair share of both hits and
        // misses.
        Assert.True(hits is > 100 and < 700, $"{hits} of 800 rays hit: the fixture no longer tells hits from misses");
    }
}
