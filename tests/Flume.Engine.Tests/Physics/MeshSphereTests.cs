using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class MeshSphereTests
{
    public enum HintKind { None, LastFound, Random, OutOfRange }

    /// <summary>
    /// A sphere against a mesh's tree agrees with a test of every triangle whatever the hint it starts from, and a
    /// hit leaves a hint that finds the same triangle again at once; a miss leaves the hint alone.
    /// </summary>
    [Theory]
    [InlineData(HintKind.None)]
    [InlineData(HintKind.LastFound)]
    [InlineData(HintKind.Random)]
    [InlineData(HintKind.OutOfRange)]
    public void A_sphere_meets_the_tree_as_it_meets_the_triangles(HintKind kind)
    {
        var mesh = TestMeshes.Tube(along: 30, around: 12, radius: 4f, length: 30f);
        var tree = MeshBvh.For(mesh);
        var random = new Random(31 + (int)kind);
        int last = -1, hits = 0, misses = 0;
        for (int i = 0; i < 600; i++)
        {
            // Riders near the wall, inside and outside it, now and then off past the ends.
            float a = (float)(random.NextDouble() * Math.Tau);
            float r = 2.5f + 3f * (float)random.NextDouble();
            var p = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), (float)random.NextDouble() * 36f - 3f);
            float radius = 0.2f + (float)random.NextDouble();

            float nearest = float.MaxValue;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                Vector3 v0 = mesh.Vertices[mesh.Triangles[3 * t]], v1 = mesh.Vertices[mesh.Triangles[3 * t + 1]], v2 = mesh.Vertices[mesh.Triangles[3 * t + 2]];
                nearest = MathF.Min(nearest, Vector3.Distance(p, ShapeMath.ClosestPointOnTriangle(p, v0, v1, v2)));
            }
            // Too close to call with rounding.
            if (MathF.Abs(nearest - radius) < 1e-3f) continue;

            int hint = kind switch
            {
                HintKind.None => -1,
                HintKind.LastFound => last,
                HintKind.Random => random.Next(tree.TriangleCount),
                _ => tree.TriangleCount + 5,
            };
            int before = hint;
            bool got = tree.AnyWithin(p, radius, ref hint);
            Assert.Equal(nearest <= radius, got);
            if (!got)
            {
                Assert.Equal(before, hint);
                misses++;
                continue;
            }
            hits++;
            int found = hint;
            Assert.True(tree.AnyWithin(p, radius, ref hint));
            Assert.Equal(found, hint);
            last = found;
        }
        Assert.True(hits > 100 && misses > 100, $"{hits} hits, {misses} misses: the riders should try both");
    }
}
