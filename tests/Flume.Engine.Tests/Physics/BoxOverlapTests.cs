/*
 * Tests the box against box and sphere against box overlap functions on thousands of random
 * shapes, each against a second way of getting the answer. Boxes are checked with SmallestGap,
 * which projects their corners on the candidate axes, and spheres with the contact test. Fixed
 * seeds make every run draw the same shapes, and each test ends by checking that both outcomes
 * were common enough to mean something.
 */
using System.Numerics;
using Flume.Engine.Physics;

namespace Flume.Engine.Tests.Physics;

public class BoxOverlapTests
{
    [Fact]
    public void Box_against_box_agrees_with_the_corners_projected_on_all_fifteen_axes()
    {
        var random = new Random(31);
        int overlaps = 0, tried = 0;
        for (int i = 0; i < 3000; i++)
        {
            // The first box can stay at the origin, since only the relative placement matters.
            var a = RandomBox(random, Vector3.Zero);
            var b = RandomBox(random, new Vector3(Rand(random, 4f), Rand(random, 4f), Rand(random, 4f)));
            float margin = i % 3 == 0 ? 0.25f : 0f;
            // The margin grows A's half sizes.
            var grown = a with { Half = a.Half + new Vector3(margin) };
            float gap = SmallestGap(grown, b);
            // Within a thousandth of touching, rounding alone could put the two methods on
            // different sides.
            if (MathF.Abs(gap) < 1e-3f) continue; // too close to call in floats
            tried++;
            bool expected = gap < 0f;
            if (expected) overlaps++;
            // BoxBox gets the original half sizes and the margin separately, so it has to match
            // the box grown by hand.
            Assert.Equal(expected, ShapeMath.BoxBox(a.Center, a.X, a.Y, a.Z, a.Half, b.Center, b.X, b.Y, b.Z, b.Half, margin));
        }
        Assert.True(overlaps > tried / 5 && overlaps < tried * 4 / 5, $"{overlaps} of {tried} overlap: the fixture no longer tells the cases apart");
    }

    // Trigger pairs of a sphere and a box ask only whether they touch; the answer must be the contact test's, exactly,
    // including spheres that just graze an edge or a corner and centres inside the box.
    [Fact]
    public void Sphere_against_box_yes_or_no_agrees_exactly_with_the_contact_test()
    {
        var random = new Random(17);
        int hits = 0;
        for (int i = 0; i < 5000; i++)
        {
            var box = RandomBox(random, new Vector3(Rand(random, 2f), Rand(random, 2f), Rand(random, 2f)));
            var center = new Vector3(Rand(random, 4f), Rand(random, 4f), Rand(random, 4f));
            float radius = 0.1f + 1.5f * (float)random.NextDouble();
            float margin = i % 4 == 0 ? 0.3f : 0f;
            if (i % 5 == 0)
            {
                // Exactly grazing: the sphere's surface on a corner of the box.
                Vector3 corner = box.Corners().ElementAt(random.Next(8));
                // Moving out from the corner along the box's diagonal keeps that corner the
                // nearest point, at a distance of one radius up to rounding.
                center = corner + Vector3.Normalize(corner - box.Center) * radius;
            }
            bool contact = ShapeMath.SphereBox(center, radius, box.Center, box.X, box.Y, box.Z, box.Half, margin, out _, out _, out _);
            if (contact) hits++;
            // No near misses are skipped here: both functions must give the same answer even when
            // rounding decides it.
            Assert.Equal(contact, ShapeMath.SphereBoxOverlaps(center, radius, box.Center, box.X, box.Y, box.Z, box.Half, margin));
        }
        Assert.True(hits > 1000 && hits < 4000, $"{hits} of 5000 touch: the fixture no longer tells the cases apart");
    }

    /// <summary>
    /// Half sizes run along X, Y and Z, which must be perpendicular unit vectors; RandomBox gets
    /// them by rotating the world axes.
    /// </summary>
    private readonly record struct Box(Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        public IEnumerable<Vector3> Corners()
        {
            // The three low bits of i pick the sides: i = 5 (binary 101) gives +X, -Y, +Z.
            for (int i = 0; i < 8; i++)
                yield return Center + X * ((i & 1) == 0 ? -Half.X : Half.X) + Y * ((i & 2) == 0 ? -Half.Y : Half.Y) + Z * ((i & 4) == 0 ? -Half.Z : Half.Z);
        }
    }

    private static Box RandomBox(Random r, Vector3 center)
    {
        var q = Quaternion.Normalize(new Quaternion(Rand(r, 1f), Rand(r, 1f), Rand(r, 1f), Rand(r, 1f)));
        // Starting at 0.2 keeps a box from being flat, and the different ranges make slabs and
        // rods as well as near cubes.
        var half = new Vector3(0.2f + 2f * (float)r.NextDouble(), 0.2f + (float)r.NextDouble(), 0.2f + 3f * (float)r.NextDouble());
        return new Box(center, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), half);
    }

    /// <summary>The largest separation over the candidate axes (positive: apart), by projecting every corner.</summary>
    private static float SmallestGap(Box a, Box b)
    {
        var axes = new List<Vector3> { a.X, a.Y, a.Z, b.X, b.Y, b.Z };
        foreach (var u in new[] { a.X, a.Y, a.Z })
            foreach (var v in new[] { b.X, b.Y, b.Z })
            {
                var c = Vector3.Cross(u, v);
                // Nearly parallel edges give a cross product too short to normalise reliably, and
                // the face axes already cover that case.
                if (c.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(c));
            }
        float best = float.MinValue;
        foreach (var axis in axes)
        {
            float aMin = a.Corners().Min(p => Vector3.Dot(p, axis)), aMax = a.Corners().Max(p => Vector3.Dot(p, axis));
            float bMin = b.Corners().Min(p => Vector3.Dot(p, axis)), bMax = b.Corners().Max(p => Vector3.Dot(p, axis));
            // One side is positive when the intervals are apart: [-1, 1] and [3, 5] give 2, while
            // [-1, 1] and [0, 4] give -1. One positive axis is enough to separate two boxes, so
            // the largest value decides.
            best = MathF.Max(best, MathF.Max(bMin - aMax, aMin - bMax));
        }
        return best;
    }

    /// <summary>
    /// Spreads the draw evenly around zero: 0.75 with half = 4 gives 2.
    /// </summary>
    private static float Rand(Random r, float half) => (float)(r.NextDouble() * 2.0 - 1.0) * half;
}
