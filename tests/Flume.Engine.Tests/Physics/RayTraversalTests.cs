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

    [Theory]
    [MemberData(nameof(Slabs))]
    public void The_slab_test_meets_a_box_between_the_start_and_the_length(Vector3 origin, Vector3 dir, float length, bool hit, float entry)
    {
        bool got = ShapeMath.RayAabb(origin, ShapeMath.SafeInverse(dir), Vector3.Zero, Vector3.One, length, out float t);
        Assert.Equal(hit, got);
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
            float best = max;
            foreach (var c in colliders)
            {
                if ((mask & (1 << c.Layer)) == 0 || (c.IsTrigger && triggers == QueryTriggers.Ignore)) continue;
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
            Assert.True(MathF.Abs(best - hit.Distance) < 1e-4f, $"ray {i}: expected {expected!.GameObject.Name} at {best}, got {hit.Collider!.GameObject.Name} at {hit.Distance}");
        }
        Assert.True(hits is > 100 and < 450, $"{hits} of 500 rays hit: the fixture no longer tells hits from misses");
    }
}
