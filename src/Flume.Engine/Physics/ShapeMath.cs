using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Flume.Engine.Physics;

/// <summary>Geometry tests shared by the narrow phase and the queries. All allocation-free.</summary>
internal static class ShapeMath
{
    /// <summary>Stands in for 1/0 in ray slabs: finite, so that 0 × it stays 0 instead of NaN.</summary>
    private const float HugeInverse = 1e30f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 SafeInverse(Vector3 d)
        => new(d.X != 0f ? 1f / d.X : HugeInverse, d.Y != 0f ? 1f / d.Y : HugeInverse, d.Z != 0f ? 1f / d.Z : HugeInverse);

    /// <summary>
    /// Slab test: true when the ray meets the box between its start and <paramref name="tMax"/> (at least 0);
    /// <paramref name="tEntry"/> is where it enters, 0 when the origin is inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayAabb(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, float tMax, out float tEntry)
    {
        // All three slabs at once. The fourth lane is 0 in both products: it stands for the ray's start among the
        // entries, and is set to tMax among the exits, so one max and one min across the lanes settle it all.
        Vector128<float> o = origin.AsVector128(), inv = invDir.AsVector128();
        Vector128<float> t1 = (min.AsVector128() - o) * inv;
        Vector128<float> t2 = (max.AsVector128() - o) * inv;
        Vector128<float> lo = Vector128.MinNative(t1, t2);
        Vector128<float> hi = Vector128.MaxNative(t1, t2).WithElement(3, tMax);
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
        tEntry = lo.ToScalar();
        return tEntry <= hi.ToScalar();
    }

    /// <summary>Ray against a triangle given as a corner and two edges, both faces; t in units of the ray direction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 v0, Vector3 e1, Vector3 e2, float tMax, out float t)
    {
        t = 0f;
        Vector3 p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (det == 0f || !float.IsFinite(det)) return false;
        float inv = 1f / det;
        Vector3 s = origin - v0;
        // A hair of slack on the barycentric bounds, so a ray through the edge two triangles share hits one of them.
        const float edgeSlack = 1e-5f;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -edgeSlack || u > 1f + edgeSlack) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -edgeSlack || u + v > 1f + edgeSlack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= tMax;
    }

    /// <summary>Closest point to <paramref name="p"/> on triangle (a, b, c).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;

        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));

        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));

        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PointAabbDistanceSquared(Vector3 p, Vector3 min, Vector3 max)
    {
        Vector128<float> v = p.AsVector128();
        Vector128<float> d = Vector128.MaxNative(Vector128.MaxNative(min.AsVector128() - v, v - max.AsVector128()), Vector128<float>.Zero);
        return LengthSquared(d.AsVector3());
    }

    /// <summary>
    /// <see cref="Vector3.LengthSquared"/> summed in the order the vector unit's dot product sums it, (x² + y²) + z², so
    /// to the same bits, but as plain multiplies and adds: the one dot-product instruction takes much longer to finish,
    /// which the nearest-point searches wait on at every node and segment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LengthSquared(Vector3 v) => (v.X * v.X + v.Y * v.Y) + v.Z * v.Z;

    /// <summary>
    /// <see cref="Vector3.Dot"/> the same way: (ax bx + ay by) + (az bz + 0), the + 0 standing for the fourth lane the
    /// instruction adds, which turns a product of -0 into +0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + 0f);

    /// <summary>True when the boxes overlap or touch; all six comparisons in two vector compares.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => Vector128.LessThanOrEqualAll(minA.AsVector128(), maxB.AsVector128())
        && Vector128.LessThanOrEqualAll(minB.AsVector128(), maxA.AsVector128());

    /// <summary>True when the box <paramref name="min"/> to <paramref name="max"/> lies within the box <paramref name="outerMin"/> to <paramref name="outerMax"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbContains(Vector3 outerMin, Vector3 outerMax, Vector3 min, Vector3 max)
        => Vector128.LessThanOrEqualAll(outerMin.AsVector128(), min.AsVector128())
        && Vector128.LessThanOrEqualAll(max.AsVector128(), outerMax.AsVector128());

    /// <summary>World box around a local box carried by a row-vector matrix (v × M).</summary>
    public static void TransformAabb(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        Vector3 c = Vector3.Transform((localMin + localMax) * 0.5f, m);
        Vector3 e = (localMax - localMin) * 0.5f;
        var w = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - w;
        max = c + w;
    }

    /// <summary>Length of the longest local axis once carried into the world: the radius scale of spheres and tubes.</summary>
    public static float MaxAxisScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>
    /// Whether <see cref="SphereBox"/> finds the sphere touching the box, by the same arithmetic, without working out
    /// the contact (for triggers). Inlined: the sweep calls it for every sensor box near a racer, and passing eight
    /// arguments costs about as much as the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SphereBoxOverlaps(Vector3 center, float radius, Vector3 boxCenter, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, float margin)
    {
        Vector3 d = center - boxCenter;
        float lx = Vector3.Dot(d, ax), ly = Vector3.Dot(d, ay), lz = Vector3.Dot(d, az);
        float cx = Math.Clamp(lx, -half.X, half.X), cy = Math.Clamp(ly, -half.Y, half.Y), cz = Math.Clamp(lz, -half.Z, half.Z);
        if (cx == lx && cy == ly && cz == lz) return true;
        Vector3 point = boxCenter + ax * cx + ay * cy + az * cz;
        float dist2 = (center - point).LengthSquared();
        float reach = radius + margin;
        return !(dist2 > reach * reach);
    }

    /// <summary>
    /// Sphere against an oriented box. On overlap: the point on the box's surface nearest the centre,
    /// the normal from the box towards the sphere and the penetration depth (negative: the gap).
    /// </summary>
    public static bool SphereBox(Vector3 center, float radius, Vector3 boxCenter, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half,
                                 float margin, out Vector3 point, out Vector3 normal, out float depth)
    {
        Vector3 d = center - boxCenter;
        float lx = Vector3.Dot(d, ax), ly = Vector3.Dot(d, ay), lz = Vector3.Dot(d, az);
        float cx = Math.Clamp(lx, -half.X, half.X), cy = Math.Clamp(ly, -half.Y, half.Y), cz = Math.Clamp(lz, -half.Z, half.Z);
        bool inside = cx == lx && cy == ly && cz == lz;
        if (!inside)
        {
            point = boxCenter + ax * cx + ay * cy + az * cz;
            Vector3 off = center - point;
            float dist2 = off.LengthSquared();
            float reach = radius + margin;
            if (dist2 > reach * reach)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            normal = dist > 1e-12f ? off / dist : ax;
            depth = radius - dist;
            return true;
        }

        // Centre inside the box: leave through the nearest face.
        float fx = half.X - MathF.Abs(lx), fy = half.Y - MathF.Abs(ly), fz = half.Z - MathF.Abs(lz);
        if (fx <= fy && fx <= fz)
        {
            normal = lx >= 0f ? ax : -ax;
            depth = radius + fx;
            point = center + normal * fx;
        }
        else if (fy <= fz)
        {
            normal = ly >= 0f ? ay : -ay;
            depth = radius + fy;
            point = center + normal * fy;
        }
        else
        {
            normal = lz >= 0f ? az : -az;
            depth = radius + fz;
            point = center + normal * fz;
        }
        return true;
    }

    /// <summary>Ray against an oriented box; a ray that starts inside reports nothing, as with spheres.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 boxCenter, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half,
                              float tMax, out float t, out Vector3 normal)
    {
        Vector3 d = origin - boxCenter;
        var o = new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
        var r = new Vector3(Vector3.Dot(dir, ax), Vector3.Dot(dir, ay), Vector3.Dot(dir, az));
        normal = default;
        t = 0f;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z) return false;
        Vector3 inv = SafeInverse(r);
        Vector3 t1 = (-half - o) * inv;
        Vector3 t2 = (half - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2);
        Vector3 hi = Vector3.Max(t1, t2);
        float entry = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        if (exit < entry || entry < 0f || entry > tMax) return false;
        t = entry;
        if (entry == lo.X) normal = r.X > 0f ? -ax : ax;
        else if (entry == lo.Y) normal = r.Y > 0f ? -ay : ay;
        else normal = r.Z > 0f ? -az : az;
        return true;
    }

    /// <summary>Ray against a sphere; a ray that starts inside reports nothing (as in the host engine).</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float tMax, out float t)
    {
        t = 0f;
        Vector3 m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= tMax;
    }

    /// <summary>Separating-axis test of two oriented boxes (centre, unit axes, half sizes).</summary>
    public static bool BoxBox(Vector3 ca, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 ha,
                              Vector3 cb, Vector3 b0, Vector3 b1, Vector3 b2, Vector3 hb, float margin)
    {
        const float eps = 1e-6f;
        Vector3 d = cb - ca;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);
        Vector3 ea = ha + new Vector3(margin), eb = hb;
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float ar00 = MathF.Abs(r00) + eps, ar01 = MathF.Abs(r01) + eps, ar02 = MathF.Abs(r02) + eps;
        float ar10 = MathF.Abs(r10) + eps, ar11 = MathF.Abs(r11) + eps, ar12 = MathF.Abs(r12) + eps;
        float ar20 = MathF.Abs(r20) + eps, ar21 = MathF.Abs(r21) + eps, ar22 = MathF.Abs(r22) + eps;

        // A's face axes.
        if (MathF.Abs(t0) > ea.X + (eb.X * ar00 + eb.Y * ar01 + eb.Z * ar02)) return false;
        if (MathF.Abs(t1) > ea.Y + (eb.X * ar10 + eb.Y * ar11 + eb.Z * ar12)) return false;
        if (MathF.Abs(t2) > ea.Z + (eb.X * ar20 + eb.Y * ar21 + eb.Z * ar22)) return false;
        // B's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (ea.X * ar00 + ea.Y * ar10 + ea.Z * ar20) + eb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (ea.X * ar01 + ea.Y * ar11 + ea.Z * ar21) + eb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (ea.X * ar02 + ea.Y * ar12 + ea.Z * ar22) + eb.Z) return false;
        // Edge-edge axes.
        if (MathF.Abs(t2 * r10 - t1 * r20) > (ea.Y * ar20 + ea.Z * ar10) + (eb.Y * ar02 + eb.Z * ar01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > (ea.Y * ar21 + ea.Z * ar11) + (eb.Z * ar00 + eb.X * ar02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > (ea.Y * ar22 + ea.Z * ar12) + (eb.X * ar01 + eb.Y * ar00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > (ea.Z * ar00 + ea.X * ar20) + (eb.Y * ar12 + eb.Z * ar11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > (ea.Z * ar01 + ea.X * ar21) + (eb.Z * ar10 + eb.X * ar12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > (ea.Z * ar02 + ea.X * ar22) + (eb.X * ar11 + eb.Y * ar10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > (ea.X * ar10 + ea.Y * ar00) + (eb.Y * ar22 + eb.Z * ar21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > (ea.X * ar11 + ea.Y * ar01) + (eb.Z * ar20 + eb.X * ar22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > (ea.X * ar12 + ea.Y * ar02) + (eb.X * ar21 + eb.Y * ar20)) return false;
        return true;
    }

    /// <summary>Triangle (in the box's frame, box centred at the origin) against the box's half sizes: the 13-axis test.</summary>
    public static bool TriangleAabb(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // Box face axes.
        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -h.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > h.X) return false;
        if (MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -h.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > h.Y) return false;
        if (MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -h.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > h.Z) return false;

        // Triangle plane.
        Vector3 e0 = v1 - v0, e1 = v2 - v1, e2 = v0 - v2;
        Vector3 n = Vector3.Cross(e0, e1);
        float pr = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y) + h.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, v0)) > pr) return false;

        // Edge cross products.
        return EdgeAxes(e0, v0, v1, v2, h) && EdgeAxes(e1, v0, v1, v2, h) && EdgeAxes(e2, v0, v1, v2, h);
    }

    private static bool EdgeAxes(Vector3 e, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // Axes x × e, y × e, z × e.
        return Axis(new Vector3(0f, -e.Z, e.Y), v0, v1, v2, h)
            && Axis(new Vector3(e.Z, 0f, -e.X), v0, v1, v2, h)
            && Axis(new Vector3(-e.Y, e.X, 0f), v0, v1, v2, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Axis(Vector3 a, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        float p0 = Vector3.Dot(v0, a), p1 = Vector3.Dot(v1, a), p2 = Vector3.Dot(v2, a);
        float r = h.X * MathF.Abs(a.X) + h.Y * MathF.Abs(a.Y) + h.Z * MathF.Abs(a.Z);
        return !(MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r);
    }
}
