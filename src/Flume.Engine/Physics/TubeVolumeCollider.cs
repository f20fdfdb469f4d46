using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

/// <summary>
/// A channel swept along a centre line: the samples of a curve (positions with an up vector each) and a
/// <see cref="Radius"/>. A point is inside when it lies within the radius of the nearest centre-line point and its
/// angle about the centre line, measured from the channel's bottom (the side opposite the up vector), is within
/// half of <see cref="SpanDegrees"/> either way: 360 is a closed tube, about 200 an open half-pipe whose opening faces
/// up, so a rider who climbs over the rim leaves the volume. The channel is cut flat at both ends of the line.
/// Normally a trigger (the default); as a solid it reports contacts but pushes nothing out. Ray casts pass through it;
/// overlap queries see it when they ask for triggers.
/// </summary>
public sealed class TubeVolumeCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _ups = Array.Empty<Vector3>();
    private Vector3[] _dirs = Array.Empty<Vector3>();
    // Per segment: its vector and 1 / its squared length, so that the nearest-point search does not divide.
    private Vector3[] _spans = Array.Empty<Vector3>();
    private float[] _inverseLength2 = Array.Empty<float>();
    // Per segment: the squared distance from it within which no segment but its two neighbours can come nearer to a
    // point whose foot lies inside it (-1: none certified). See Certify.
    private float[] _clear2 = Array.Empty<float>();
    // Far above the rounding of a measured squared distance within the certified distances (and of a box's distance).
    private float _clearMargin;
    private int _count;
    private readonly Bvh _segments = new();
    private Vector3 _lineMin, _lineMax;
    private float _radius = 1f;
    private float _span = 360f;
    private float _cosHalf = -1f, _sinHalf;

    /// <summary>How far inside a segment (as a share of it) a point's foot must lie for the nearest-segment shortcut.</summary>
    private const float InsideFoot = 1e-4f;

    public TubeVolumeCollider() : base(ColliderKind.Tube) => IsTrigger = true;

    /// <summary>Radius of the channel in local units (default 1).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A radius cannot be negative.");
            if (_count >= 2) Certify();
            ShapeChanged();
        }
    }

    /// <summary>Angular width of the channel about its centre line, in degrees from 0 to 360 (default 360: closed).</summary>
    public float SpanDegrees
    {
        get => _span;
        set
        {
            if (!(value >= 0f && value <= 360f)) throw new ArgumentOutOfRangeException(nameof(value), "The span runs from 0 to 360 degrees.");
            _span = value;
            float half = value * 0.5f * Mathx.Deg2Rad;
            _cosHalf = MathF.Cos(half);
            _sinHalf = MathF.Sin(half);
            ShapeChanged();
        }
    }

    /// <summary>Number of centre-line samples kept (consecutive duplicates are dropped).</summary>
    public int SampleCount => _count;

    /// <summary>Centre-line sample <paramref name="index"/> in local space.</summary>
    public Vector3 GetSamplePosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Sets the centre line: at least two distinct positions, each with the channel's up vector there (it need not be
    /// perpendicular to the line or of unit length). Local space by default; with <paramref name="worldSpace"/> the
    /// samples are carried into local space through the current transform, so the volume follows the object later.
    /// Call when the curve changes, not per frame: it rebuilds the volume's search tree.
    /// </summary>
    public void SetCentreLine(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> ups, bool worldSpace = false)
    {
        if (positions.Length != ups.Length) throw new ArgumentException("Every centre-line position needs an up vector.", nameof(ups));
        if (_points.Length < positions.Length)
        {
            _points = new Vector3[positions.Length];
            _ups = new Vector3[positions.Length];
            _dirs = new Vector3[positions.Length];
            _spans = new Vector3[positions.Length];
            _inverseLength2 = new float[positions.Length];
            _clear2 = new float[positions.Length];
        }
        int n = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = worldSpace ? Transform.InverseTransformPoint(positions[i]) : positions[i];
            Vector3 up = worldSpace ? Transform.InverseTransformDirection(ups[i]) : ups[i];
            if (n > 0 && Vector3.DistanceSquared(p, _points[n - 1]) < 1e-12f) continue;
            _points[n] = p;
            _ups[n] = Mathx.NormalizedOrZero(up) == Vector3.Zero ? Mathx.Up : Vector3.Normalize(up);
            n++;
        }
        if (n < 2) throw new ArgumentException("A centre line needs at least two distinct positions.", nameof(positions));
        _count = n;

        Span<Vector3> mins = n - 1 <= 256 ? stackalloc Vector3[n - 1] : new Vector3[n - 1];
        Span<Vector3> maxs = n - 1 <= 256 ? stackalloc Vector3[n - 1] : new Vector3[n - 1];
        _lineMin = _lineMax = _points[0];
        for (int i = 0; i < n - 1; i++)
        {
            _spans[i] = _points[i + 1] - _points[i];
            _inverseLength2[i] = 1f / _spans[i].LengthSquared();
            _dirs[i] = Vector3.Normalize(_spans[i]);
            mins[i] = Vector3.Min(_points[i], _points[i + 1]);
            maxs[i] = Vector3.Max(_points[i], _points[i + 1]);
            _lineMin = Vector3.Min(_lineMin, mins[i]);
            _lineMax = Vector3.Max(_lineMax, maxs[i]);
        }
        _segments.Build(mins, maxs, maxLeaf: 4);
        Certify();
        ShapeChanged();
    }

    /// <summary>True when the world point is inside the channel, against the current transform.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        RefreshShape();
        return SphereTest(worldPoint, 0f, wantContact: false, out _, out _, out _);
    }

    // World state as of the last physics sync.
    internal Matrix4x4 LocalToWorld, WorldToLocal;
    internal float Scale = 1f;

    internal override void UpdateWorldShape(in Matrix4x4 m)
    {
        LocalToWorld = m;
        if (!Matrix4x4.Invert(m, out WorldToLocal)) WorldToLocal = Matrix4x4.Identity;
        Scale = MathF.Max(ShapeMath.MaxAxisScale(m), 1e-12f);
        if (_count < 2)
        {
            BoundsMin = BoundsMax = m.Translation;
            return;
        }
        var r = new Vector3(_radius);
        ShapeMath.TransformAabb(_lineMin - r, _lineMax + r, m, out BoundsMin, out BoundsMax);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit) => false;

    /// <summary>
    /// Sphere (world centre and radius) against the channel. With <paramref name="wantContact"/>, on overlap also gives
    /// the nearest centre-line point, the unit direction from it towards the sphere's centre and how deep the sphere
    /// reaches into the channel (world units); triggers skip that work.
    /// </summary>
    internal bool SphereTest(Vector3 center, float radius, bool wantContact,
                             out Vector3 linePoint, out Vector3 normal, out float depth)
    {
        int hint = -1;
        return SphereTest(center, radius, wantContact, out linePoint, out normal, out depth, ref hint);
    }

    /// <summary>
    /// <see cref="SphereTest(Vector3, float, bool, out Vector3, out Vector3, out float)"/> starting the centre-line
    /// search at segment <paramref name="hint"/> (where this sphere's last test ended; -1 for none), which it updates.
    /// </summary>
    internal bool SphereTest(Vector3 center, float radius, bool wantContact,
                             out Vector3 linePoint, out Vector3 normal, out float depth, ref int hint)
    {
        linePoint = default;
        normal = default;
        depth = 0f;
        if (_count < 2) return false;
        Vector3 p = Vector3.Transform(center, WorldToLocal);
        float r = radius / Scale;
        float reach = _radius + r;

        if (!Nearest(p, reach * reach, hint, out int seg, out float t)) return false;
        hint = seg;

        Vector3 a = _points[seg];
        Vector3 c = a + _spans[seg] * t;
        int last = _count - 2;
        Vector3 dir = _dirs[seg];
        if (t <= 0f && seg > 0) dir = Bisect(_dirs[seg - 1], dir);
        else if (t >= 1f && seg < last) dir = Bisect(dir, _dirs[seg + 1]);
        // Up made square to the line but left unnormalised: the angle test below only needs its direction.
        Vector3 up = Vector3.Lerp(_ups[seg], _ups[seg + 1], t);
        up -= dir * ShapeMath.Dot(up, dir);
        if (ShapeMath.LengthSquared(up) < 1e-12f) up = AnyPerpendicular(dir);
        Vector3 side = Vector3.Cross(dir, up);
        Vector3 o = p - c;

        float dist;
        bool cap = (seg == 0 && t <= 0f) || (seg == last && t >= 1f);
        if (!cap)
        {
            // Inside the run of the line (a joint's wedge included): the whole offset is radial; its angle comes
            // from its projection on the cross-section.
            float rho2 = ShapeMath.LengthSquared(o);
            float qu = -ShapeMath.Dot(o, up), qv = MathF.Abs(ShapeMath.Dot(o, side));
            float q2 = qu * qu + qv * qv;
            if (_span >= 360f || q2 < 1e-18f || _cosHalf * qv - _sinHalf * qu <= 0f)
            {
                if (rho2 > reach * reach) return false;
                if (!wantContact) return true;
                dist = MathF.Max(0f, MathF.Sqrt(rho2) - _radius);
            }
            else
            {
                float scale = MathF.Sqrt(rho2 / q2);
                dist = SectorDistance(qu * scale, qv * scale);
                if (dist > r) return false;
            }
        }
        else
        {
            // Beyond an open end: the part along the line and the cross-section part.
            float along = Vector3.Dot(o, dir);
            Vector3 radial = o - dir * along;
            float upLen = up.Length();
            float d2 = SectorDistance(-Vector3.Dot(radial, up) / upLen, MathF.Abs(Vector3.Dot(radial, side)) / upLen);
            dist = MathF.Sqrt(d2 * d2 + along * along);
            if (dist > r) return false;
        }

        if (!wantContact) return true;
        depth = (r - dist) * Scale;
        linePoint = Vector3.Transform(c, LocalToWorld);
        normal = Mathx.NormalizedOrZero(center - linePoint);
        if (normal == Vector3.Zero) normal = Vector3.Normalize(Vector3.TransformNormal(-up, LocalToWorld));
        return true;
    }

    /// <summary>Distance in the cross-section from (u along the bottom direction, v sideways ≥ 0) to the channel's sector.</summary>
    private float SectorDistance(float u, float v)
    {
        float rho = MathF.Sqrt(u * u + v * v);
        // Within the angle when the point turns no further from the bottom than the rim direction (cos h, sin h).
        bool withinAngle = _span >= 360f || _cosHalf * v - _sinHalf * u <= 0f;
        if (withinAngle) return MathF.Max(0f, rho - _radius);
        float s = Math.Clamp(u * _cosHalf + v * _sinHalf, 0f, _radius);
        float du = u - s * _cosHalf, dv = v - s * _sinHalf;
        return MathF.Sqrt(du * du + dv * dv);
    }

    /// <summary>
    /// The nearest centre-line segment and the parameter on it, if within sqrt(<paramref name="limit2"/>). Segment
    /// <paramref name="hint"/> (if any) is tried first and nearer children are searched first, so the bound tightens early.
    /// </summary>
    [SkipLocalsInit] // the search stack is written before it is read: clearing it would cost more than the search
    private bool Nearest(Vector3 p, float limit2, int hint, out int segment, out float param)
    {
        segment = -1;
        param = 0f;
        float best2 = limit2;
        // A sphere moves little between steps: the segment nearest it last time bounds the search tightly at once.
        if ((uint)hint < (uint)(_count - 1))
        {
            Vector3 ap = p - _points[hint];
            Vector3 ab = _spans[hint];
            float t = Math.Clamp(ShapeMath.Dot(ap, ab) * _inverseLength2[hint], 0f, 1f);
            float d2 = ShapeMath.LengthSquared(ap - ab * t);
            if (d2 <= best2)
            {
                best2 = d2;
                segment = hint;
                param = t;
                // The hint or a neighbour is often provably where the tree search would end: then it need not run.
                if (NearbyIsNearest(p, hint, d2, t, ref segment, ref param)) return true;
            }
        }
        BvhNode[] nodes = _segments.Nodes;
        int[] order = _segments.Order;
        Span<int> stack = stackalloc int[Bvh.StackSize];
        int sp = 0;
        if (ShapeMath.PointAabbDistanceSquared(p, nodes[0].Min, nodes[0].Max) <= best2) stack[sp++] = 0;
        while (sp > 0)
        {
            ref BvhNode node = ref nodes[stack[--sp]];
            if (!node.IsLeaf)
            {
                Bvh.PushNearerLast(nodes, node.LeftFirst, p, best2, stack, ref sp);
                continue;
            }
            int end = node.LeftFirst + node.Count;
            for (int k = node.LeftFirst; k < end; k++)
            {
                int s = order[k];
                // The hint was measured first: it cannot better itself.
                if (s == hint) continue;
                Vector3 ap = p - _points[s];
                Vector3 ab = _spans[s];
                float t = Math.Clamp(ShapeMath.Dot(ap, ab) * _inverseLength2[s], 0f, 1f);
                float d2 = ShapeMath.LengthSquared(ap - ab * t);
                if (d2 < best2 || (d2 == best2 && segment < 0))
                {
                    best2 = d2;
                    segment = s;
                    param = t;
                }
            }
        }
        return segment >= 0;
    }

    /// <summary>
    /// Whether the search from hint <paramref name="h"/> (at <paramref name="d2h"/> squared, parameter
    /// <paramref name="th"/>) is sure to end on the hint or on a neighbour of it, which it then leaves in
    /// <paramref name="segment"/> and <paramref name="param"/>. The hint stays when neither neighbour (measured as the
    /// search measures) is nearer, its foot lies inside it and it is within its certified distance. A neighbour takes
    /// over when it is nearer than the hint and than its own other neighbour by more than rounding (so the search,
    /// whatever it meets first, cannot pass its box by), and is certified the same way.
    /// </summary>
    private bool NearbyIsNearest(Vector3 p, int h, float d2h, float th, ref int segment, ref float param)
    {
        float before = float.PositiveInfinity, after = float.PositiveInfinity, tBefore = 0f, tAfter = 0f;
        if (h > 0) before = SegmentDistance2(p, h - 1, out tBefore);
        if (h < _count - 2) after = SegmentDistance2(p, h + 1, out tAfter);
        if (before >= d2h && after >= d2h) return Certified(h, d2h, th);
        if (before == after) return false;
        int n = before < after ? h - 1 : h + 1;
        float d2n = before < after ? before : after, tn = before < after ? tBefore : tAfter;
        if (!(d2n < d2h - _clearMargin) || !Certified(n, d2n, tn)) return false;
        int beyond = 2 * n - h;
        if ((uint)beyond < (uint)(_count - 1) && !(SegmentDistance2(p, beyond, out _) > d2n + _clearMargin)) return false;
        segment = n;
        param = tn;
        return true;
    }

    /// <summary>Whether a point at <paramref name="d2"/> (squared) from segment <paramref name="s"/>, at parameter <paramref name="t"/>, is certified nearer it than to any segment but its neighbours.</summary>
    private bool Certified(int s, float d2, float t) => d2 <= _clear2[s] && t >= InsideFoot && t <= 1f - InsideFoot;

    /// <summary>Squared distance from <paramref name="p"/> to segment <paramref name="s"/>, to the bit as the search works it out.</summary>
    private float SegmentDistance2(Vector3 p, int s, out float t)
    {
        Vector3 ap = p - _points[s];
        Vector3 ab = _spans[s];
        t = Math.Clamp(ShapeMath.Dot(ap, ab) * _inverseLength2[s], 0f, 1f);
        return ShapeMath.LengthSquared(ap - ab * t);
    }

    /// <summary>
    /// Works out <see cref="_clear2"/>. A point p whose foot on segment h's line lies inside h, at distance d, is
    /// farther from any point y than from its foot by at least dist(y, h)² − 2·d·b(y) (squared), b(y) being y's
    /// distance from h's line. So when that bound, taken over every segment but h and its neighbours, stays above the
    /// rounding of the measured distances for all d up to D, none of those segments can beat h for such points: D is
    /// found from a ladder of tries below a cap somewhat beyond the radius, the bound worked out exactly (in doubles)
    /// on pieces of each segment near enough to matter. Segments farther than 2·D + 1 from h cannot matter.
    /// </summary>
    private void Certify()
    {
        int segments = _count - 1;
        double cap = _radius + 0.5, longest = 0;
        for (int i = 0; i < segments; i++) longest = Math.Max(longest, Math.Sqrt(_spans[i].LengthSquared()));
        // Far above what rounding can put into a measured squared distance of this size.
        double margin = 1e-4 * (cap + longest) * (cap + longest) + 1e-6;
        _clearMargin = (float)margin;
        var boxes = new (Vector3 Min, Vector3 Max)[segments];
        for (int i = 0; i < segments; i++)
            boxes[i] = (Vector3.Min(_points[i], _points[i] + _spans[i]), Vector3.Max(_points[i], _points[i] + _spans[i]));
        for (int h = 0; h < segments; h++)
        {
            double length = Math.Sqrt(_spans[h].LengthSquared());
            double d = length >= 0.05 * cap ? CertifiedReach(h, boxes, cap, margin) : 0;
            double clear2 = d * d - margin;
            _clear2[h] = clear2 > 0 ? (float)clear2 : -1f;
        }
    }

    /// <summary>The largest of the tried distances (<paramref name="cap"/> down to 0) for which segment <paramref name="h"/> is certified.</summary>
    private double CertifiedReach(int h, (Vector3 Min, Vector3 Max)[] boxes, double cap, double margin)
    {
        const int Steps = 10;
        var a = ToDouble(_points[h]);
        var ab = ToDouble(_spans[h]);
        double length = Math.Sqrt(Dot(ab, ab));
        var u = (X: ab.X / length, Y: ab.Y / length, Z: ab.Z / length);
        (Vector3 hMin, Vector3 hMax) = boxes[h];
        int step = 0;
        double reach = cap;
        for (int j = 0; j < boxes.Length && step <= Steps; j++)
        {
            if (Math.Abs(j - h) < 2) continue;
            Vector3 gap = Vector3.Max(Vector3.Max(boxes[j].Min - hMax, hMin - boxes[j].Max), Vector3.Zero);
            float far = (float)(2 * reach + 1);
            if (gap.LengthSquared() >= far * far) continue;
            var y0 = ToDouble(_points[j]);
            var dy = ToDouble(_spans[j]);
            // A quick bound from the ends first: the least distance past h's ends along its line, squared, less
            // 2·reach times the larger of the ends' distances from the line (largest at an end, being convex).
            double w0x = y0.X - a.X, w0y = y0.Y - a.Y, w0z = y0.Z - a.Z;
            double w1x = w0x + dy.X, w1y = w0y + dy.Y, w1z = w0z + dy.Z;
            double alpha0 = w0x * u.X + w0y * u.Y + w0z * u.Z, alpha1 = w1x * u.X + w1y * u.Y + w1z * u.Z;
            double along = Math.Max(0, Math.Max(Math.Min(alpha0, alpha1) - length, -Math.Max(alpha0, alpha1)));
            double across2 = Math.Max(w0x * w0x + w0y * w0y + w0z * w0z - alpha0 * alpha0, w1x * w1x + w1y * w1y + w1z * w1z - alpha1 * alpha1);
            double room = along * along - margin;
            if (room >= 0 && room * room >= 4 * reach * reach * Math.Max(0, across2)) continue;
            // Then the whole segment; where that fails, eight pieces, each lowering the distance until it holds.
            if (PieceBound(a, u, length, y0, dy, 0, 1, reach) >= margin) continue;
            for (int k = 0; k < 8 && step <= Steps; k++)
            {
                while (step <= Steps && PieceBound(a, u, length, y0, dy, k / 8.0, (k + 1) / 8.0, reach) < margin)
                {
                    step++;
                    reach = cap * (Steps - step) / Steps;
                }
            }
        }
        return step > Steps ? 0 : reach;
    }

    /// <summary>
    /// A lower bound, over the points y of segment (y0, y0 + dy) from <paramref name="from"/> to <paramref name="to"/>
    /// along it, of dist(y, h)² − 2·<paramref name="reach"/>·b(y), for segment h from a along unit u for length. Along
    /// the piece b is convex, so its chord bounds it from above; what remains is a quadratic on each part where y's
    /// place along h's line is before h, within it or past it, whose least value is exact.
    /// </summary>
    private static double PieceBound((double X, double Y, double Z) a, (double X, double Y, double Z) u, double length,
                                     (double X, double Y, double Z) y0, (double X, double Y, double Z) dy, double from, double to, double reach)
    {
        // y(τ) − a = w0 + τ·w1; its place along the line α0 + τ·α1 and its part across the line v0 + τ·v1.
        var w0 = (X: y0.X - a.X, Y: y0.Y - a.Y, Z: y0.Z - a.Z);
        double alpha0 = Dot(w0, u), alpha1 = Dot(dy, u);
        var v0 = (X: w0.X - alpha0 * u.X, Y: w0.Y - alpha0 * u.Y, Z: w0.Z - alpha0 * u.Z);
        var v1 = (X: dy.X - alpha1 * u.X, Y: dy.Y - alpha1 * u.Y, Z: dy.Z - alpha1 * u.Z);
        double bFrom = Across(v0, v1, from), bTo = Across(v0, v1, to);
        double slope = (bTo - bFrom) / (to - from), chord0 = bFrom - slope * from;
        // The piece split where y passes the ends of h along its line.
        Span<double> cuts = stackalloc double[4];
        int n = 0;
        cuts[n++] = from;
        if (alpha1 != 0)
        {
            double c0 = -alpha0 / alpha1, c1 = (length - alpha0) / alpha1;
            if (c0 > from && c0 < to) cuts[n++] = c0;
            if (c1 > from && c1 < to) cuts[n++] = c1;
            if (n == 3 && cuts[2] < cuts[1]) (cuts[1], cuts[2]) = (cuts[2], cuts[1]);
        }
        cuts[n++] = to;
        double least = double.MaxValue;
        for (int i = 0; i + 1 < n; i++)
        {
            double lo = cuts[i], hi = cuts[i + 1], mid = 0.5 * (lo + hi);
            double alphaMid = alpha0 + alpha1 * mid;
            // Beyond the ends the along part is α − length (or −α), linear; within it, nothing.
            double e0 = 0, e1 = 0;
            if (alphaMid > length) { e0 = alpha0 - length; e1 = alpha1; }
            else if (alphaMid < 0) { e0 = -alpha0; e1 = -alpha1; }
            double q2 = e1 * e1 + Dot(v1, v1);
            double q1 = 2 * e0 * e1 + 2 * Dot(v0, v1) - 2 * reach * slope;
            double q0 = e0 * e0 + Dot(v0, v0) - 2 * reach * chord0;
            double tau = q2 > 0 ? Math.Clamp(-q1 / (2 * q2), lo, hi) : (q1 > 0 ? lo : hi);
            least = Math.Min(least, Math.Min(q0 + tau * (q1 + tau * q2), Math.Min(q0 + lo * (q1 + lo * q2), q0 + hi * (q1 + hi * q2))));
        }
        return least;
    }

    private static double Across((double X, double Y, double Z) v0, (double X, double Y, double Z) v1, double tau)
    {
        double x = v0.X + tau * v1.X, y = v0.Y + tau * v1.Y, z = v0.Z + tau * v1.Z;
        return Math.Sqrt(x * x + y * y + z * z);
    }

    private static double Dot((double X, double Y, double Z) a, (double X, double Y, double Z) b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static (double X, double Y, double Z) ToDouble(Vector3 v) => (v.X, v.Y, v.Z);

    private static Vector3 Bisect(Vector3 a, Vector3 b)
    {
        Vector3 s = a + b;
        float len = s.Length();
        return len > 1e-6f ? s / len : a;
    }

    private static Vector3 AnyPerpendicular(Vector3 d)
    {
        Vector3 c = MathF.Abs(d.Y) < 0.9f ? Vector3.Cross(d, Mathx.Up) : Vector3.Cross(d, Mathx.Right);
        return Vector3.Normalize(c);
    }
}
