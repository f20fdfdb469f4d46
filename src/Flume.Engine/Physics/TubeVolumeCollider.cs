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
    private int _count;
    private readonly Bvh _segments = new();
    private Vector3 _lineMin, _lineMax;
    private float _radius = 1f;
    private float _span = 360f;
    private float _cosHalf = -1f, _sinHalf;

    public TubeVolumeCollider() : base(ColliderKind.Tube) => IsTrigger = true;

    /// <summary>Radius of the channel in local units (default 1).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A radius cannot be negative."); ShapeChanged(); }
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
