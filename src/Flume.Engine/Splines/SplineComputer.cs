using System.Numerics;

namespace Flume.Engine.Splines;

/// <summary>
/// A curve through control points given in the owner's local space. World-space samples (position,
/// tangent, up, size, cumulative arc length) are cached and rebuilt on the next query after the
/// points, the settings or the owner's placement changed (the owner transform's
/// <see cref="Transform.Version"/>), or at once with <see cref="RebuildImmediate"/>.
/// Percent is the fraction of arc length: the place at percent p lies exactly p × length along the
/// curve. Queries never allocate; only a rebuild that needs bigger buffers does.
/// </summary>
public sealed class SplineComputer : Component
{
    /// <summary>How the curve passes through its control points.</summary>
    public enum SplineType
    {
        /// <summary>A smooth uniform Catmull-Rom curve through every point.</summary>
        CatmullRom = 0,

        /// <summary>Straight lines from point to point.</summary>
        Linear = 1,
    }

    /// <summary>How the up vector (before each point's roll) is chosen along the curve.</summary>
    public enum UpMode
    {
        /// <summary>
        /// Up stays as close to the owner's up axis as the tangent allows, so consecutive splines meet
        /// without a twist and long descending spirals keep their bottom facing down. Where the curve
        /// runs straight up or down the last good up is carried on.
        /// </summary>
        KeepUp = 0,

        /// <summary>
        /// Up starts as the owner's up and is carried along with the least possible twist
        /// (parallel transport): steady through vertical loops, but a spiral slowly turns it.
        /// </summary>
        MinimalTwist = 1,
    }

    private struct Sample
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public double Distance;
        public float Size;
        // Inputs of the frame, used while building.
        public Vector3 Forward;
        public float Roll;
    }

    // Below this |forward · up| the projected up is well defined.
    private const float VerticalDot = 0.999f;

    private SplinePoint[] _points = Array.Empty<SplinePoint>();
    private int _pointCount;
    private SplineType _type = SplineType.CatmullRom;
    private UpMode _upMode = UpMode.KeepUp;
    private bool _closed;
    private int _sampleRate = 16;

    private Sample[] _samples = Array.Empty<Sample>();
    private int _sampleCount;
    private double _length;
    // The span the last search found, for callers that keep none of their own (see Evaluate(double, ref int)).
    private int _located;
    private bool _dirty = true;
    private int _builtVersion;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Transform? _owner;

    /// <summary>The curve's shape; changing it rebuilds the samples on the next query.</summary>
    public SplineType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; _dirty = true; } }
    }

    /// <summary>How up vectors are chosen; changing it rebuilds the samples on the next query.</summary>
    public UpMode UpVectorMode
    {
        get => _upMode;
        set { if (_upMode != value) { _upMode = value; _dirty = true; } }
    }

    /// <summary>When set, the curve runs on from the last point back to the first (percent 1 meets percent 0).</summary>
    public bool Closed
    {
        get => _closed;
        set { if (_closed != value) { _closed = value; _dirty = true; } }
    }

    /// <summary>The way travellers are meant to move along this spline; read by <see cref="Travel(double, float, out float)"/>.</summary>
    public Spline.Direction Direction { get; set; } = Spline.Direction.Forward;

    /// <summary>Samples per span between two control points (at least 1, default 16); more follow a curve more closely and spread roll changes more smoothly.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A spline needs at least one sample per span.");
            if (_sampleRate != value) { _sampleRate = value; _dirty = true; }
        }
    }

    /// <summary>Number of control points.</summary>
    public int PointCount => _pointCount;

    /// <summary>Number of cached samples (rebuilding first if needed); for diagnostics.</summary>
    public int SampleCount
    {
        get { EnsureBuilt(); return _sampleCount; }
    }

    /// <summary>Full arc length in world units, cached.</summary>
    public double Length
    {
        get { EnsureBuilt(); return _length; }
    }

    /// <summary>Replaces all control points (local space).</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> points)
    {
        if (_points.Length < points.Length) _points = new SplinePoint[points.Length];
        points.CopyTo(_points);
        _pointCount = points.Length;
        _dirty = true;
    }

    /// <summary>Replaces all control points with these local positions, no roll, size 1.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> positions)
    {
        if (_points.Length < positions.Length) _points = new SplinePoint[positions.Length];
        for (int i = 0; i < positions.Length; i++) _points[i] = new SplinePoint(positions[i]);
        _pointCount = positions.Length;
        _dirty = true;
    }

    /// <summary>Changes one control point (local space).</summary>
    public void SetPoint(int index, SplinePoint point)
    {
        CheckIndex(index);
        _points[index] = point;
        _dirty = true;
    }

    /// <summary>A control point as given, in local space.</summary>
    public SplinePoint GetPoint(int index)
    {
        CheckIndex(index);
        return _points[index];
    }

    /// <summary>World position of a control point, with the owner's current placement.</summary>
    public Vector3 GetPointPosition(int index)
    {
        CheckIndex(index);
        return Vector3.Transform(_points[index].Position, Transform.LocalToWorldMatrix);
    }

    /// <summary>Rebuilds the world samples now, whatever changed; for code that just moved the owner and wants it said plainly.</summary>
    public void RebuildImmediate() => Rebuild();

    /// <summary>The spline at <paramref name="percent"/> of its arc length (clamped to 0..1), in world space.</summary>
    public SplineSample Evaluate(double percent) => Evaluate(percent, ref _located);

    /// <summary>
    /// The same, with the caller's own memory of where it last was on the spline (any value will do; it is left at
    /// the span found): a follower asks again at or just past it, so that span and the next are tried first.
    /// </summary>
    internal SplineSample Evaluate(double percent, ref int span)
    {
        SplineSample s = default;
        EvaluatePlace(percent, ref span, ref s);
        Axes(s.Rotation, out s.Right, out s.Up, out s.Forward);
        return s;
    }

    /// <summary>
    /// The same into <paramref name="s"/>, but for the axes, which are left as they were: a follower places its object
    /// from the position and rotation alone, and works the axes out (<see cref="Axes"/>) only when they are asked for.
    /// </summary>
    internal void EvaluatePlace(double percent, ref int span, ref SplineSample s)
    {
        EnsureBuilt();
        percent = Clamp01(percent);
        s.Percent = percent;
        if (_sampleCount == 1)
        {
            ref Sample only = ref _samples[0];
            s.Position = only.Position;
            s.Size = only.Size;
            s.Rotation = only.Rotation;
        }
        else
        {
            int i = Locate(percent * _length, ref span, out float f);
            ref Sample a = ref _samples[i];
            ref Sample b = ref _samples[i + 1];
            s.Position = Vector3.Lerp(a.Position, b.Position, f);
            s.Size = a.Size + (b.Size - a.Size) * f;
            // Neighbouring samples differ by a few degrees (and share a hemisphere), so a normalised lerp is as good as a slerp.
            s.Rotation = Quaternion.Normalize(Quaternion.Lerp(a.Rotation, b.Rotation, f));
        }
    }

    /// <summary>World position at <paramref name="percent"/> of the arc length (clamped to 0..1).</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBuilt();
        if (_sampleCount == 1) return _samples[0].Position;
        int i = Locate(Clamp01(percent) * _length, ref _located, out float f);
        return Vector3.Lerp(_samples[i].Position, _samples[i + 1].Position, f);
    }

    /// <summary>Arc length in world units between two percents (either order, each clamped to 0..1).</summary>
    public double CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureBuilt();
        return Math.Abs(Clamp01(to) - Clamp01(from)) * _length;
    }

    /// <summary>
    /// Percent of the point of the spline between <paramref name="from"/> and <paramref name="to"/>
    /// nearest to <paramref name="point"/> (world space); <paramref name="result"/> is the spline there.
    /// Searches every cached span in the range and takes the exact nearest point on the best one.
    /// </summary>
    public double Project(Vector3 point, out SplineSample result, double from = 0.0, double to = 1.0)
    {
        EnsureBuilt();
        from = Clamp01(from);
        to = Clamp01(to);
        if (to < from) (from, to) = (to, from);
        if (_sampleCount == 1 || _length <= 0.0)
        {
            result = Evaluate(from);
            return from;
        }

        double dFrom = from * _length, dTo = to * _length;
        int i = Locate(dFrom, ref _located, out _);
        double bestDist = dFrom;
        float bestSqr = float.PositiveInfinity;
        for (; i < _sampleCount - 1; i++)
        {
            ref Sample a = ref _samples[i];
            ref Sample b = ref _samples[i + 1];
            if (a.Distance > dTo) break;
            double span = b.Distance - a.Distance;
            if (span <= 0.0) continue;
            // The part of this span inside the range, as fractions of the span.
            double lo = Math.Max(0.0, (dFrom - a.Distance) / span);
            double hi = Math.Min(1.0, (dTo - a.Distance) / span);
            Vector3 ab = b.Position - a.Position;
            double t = Vector3.Dot(point - a.Position, ab) / (double)ab.LengthSquared();
            t = t < lo ? lo : t > hi ? hi : t;
            float sqr = Vector3.DistanceSquared(point, a.Position + ab * (float)t);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                bestDist = a.Distance + span * t;
            }
        }
        double percent = Clamp01(bestDist / _length);
        result = Evaluate(percent);
        return percent;
    }

    /// <summary>
    /// Percent reached by moving <paramref name="distance"/> world units from <paramref name="fromPercent"/>
    /// in <paramref name="direction"/> (a negative distance moves the other way). Stops at the ends:
    /// <paramref name="moved"/> is the distance actually covered, and an end is returned as exactly 0 or 1.
    /// </summary>
    public double Travel(double fromPercent, float distance, Spline.Direction direction, out float moved)
    {
        EnsureBuilt();
        fromPercent = Clamp01(fromPercent);
        if (_length <= 0.0)
        {
            moved = 0f;
            return fromPercent;
        }
        double start = fromPercent * _length;
        double target = direction == Spline.Direction.Forward ? start + distance : start - distance;
        if (target >= _length)
        {
            moved = (float)(_length - start);
            return 1.0;
        }
        if (target <= 0.0)
        {
            moved = (float)start;
            return 0.0;
        }
        moved = (float)Math.Abs(target - start);
        return target / _length;
    }

    /// <summary>Same as <see cref="Travel(double, float, Spline.Direction, out float)"/> in this spline's own <see cref="Direction"/>.</summary>
    public double Travel(double fromPercent, float distance, out float moved) => Travel(fromPercent, distance, Direction, out moved);

    // ----- building -----

    private void EnsureBuilt()
    {
        _owner ??= Transform;
        if (_dirty || _owner.Version != _builtVersion) Rebuild();
    }

    private void Rebuild()
    {
        Transform tr = Transform;
        _localToWorld = tr.LocalToWorldMatrix;
        _builtVersion = tr.Version;
        _dirty = false;

        Vector3 upRef = DirectionToWorld(Mathx.Up, Mathx.Up);
        Vector3 fwdRef = DirectionToWorld(Mathx.Forward, Mathx.Forward);

        if (_pointCount < 2)
        {
            // Nothing to follow: one sample at the point (or the owner), facing the owner's way.
            EnsureSampleCapacity(1);
            _sampleCount = 1;
            _length = 0.0;
            ref Sample only = ref _samples[0];
            only.Position = _pointCount == 1 ? Vector3.Transform(_points[0].Position, _localToWorld) : tr.Position;
            only.Forward = fwdRef;
            only.Rotation = Mathx.LookRotation(fwdRef, RollUp(fwdRef, upRef, _pointCount == 1 ? _points[0].Roll : 0f));
            only.Size = _pointCount == 1 ? _points[0].Size : 1f;
            only.Distance = 0.0;
            return;
        }

        int spans = _closed ? _pointCount : _pointCount - 1;
        if (_type == SplineType.Linear) BuildLinear(spans);
        else BuildCatmullRom(spans);
        FillDistances();
        FillRotations(upRef, fwdRef);
    }

    private void BuildLinear(int spans)
    {
        // Each span has its own start and end sample, so a corner gets two samples at one distance
        // and the tangent turns at the point instead of across the span. The samples in between
        // carry roll and size changes smoothly.
        int rate = _sampleRate;
        EnsureSampleCapacity(spans * (rate + 1));
        int k = 0;
        for (int s = 0; s < spans; s++)
        {
            ref SplinePoint p0 = ref _points[s];
            ref SplinePoint p1 = ref _points[(s + 1) % _pointCount];
            Vector3 a = Vector3.Transform(p0.Position, _localToWorld);
            Vector3 b = Vector3.Transform(p1.Position, _localToWorld);
            Vector3 fwd = Mathx.NormalizedOrZero(b - a);
            for (int j = 0; j <= rate; j++)
            {
                float t = (float)j / rate;
                SetRaw(k++, Vector3.Lerp(a, b, t), fwd, p0.Roll + (p1.Roll - p0.Roll) * t, p0.Size + (p1.Size - p0.Size) * t);
            }
        }
        _sampleCount = k;
        RepairZeroTangents();
    }

    private void BuildCatmullRom(int spans)
    {
        int rate = _sampleRate;
        EnsureSampleCapacity(spans * rate + 1);
        int n = _pointCount;
        int k = 0;
        for (int s = 0; s < spans; s++)
        {
            Vector3 p1 = _points[s].Position;
            Vector3 p2 = _points[(s + 1) % n].Position;
            Vector3 p0 = s > 0 ? _points[s - 1].Position : _closed ? _points[n - 1].Position : 2f * p1 - p2;
            Vector3 p3 = s + 2 < n ? _points[s + 2].Position : _closed ? _points[(s + 2) % n].Position : 2f * p2 - p1;
            Vector3 m1 = (p2 - p0) * 0.5f, m2 = (p3 - p1) * 0.5f;
            float r1 = _points[s].Roll, r2 = _points[(s + 1) % n].Roll;
            float z1 = _points[s].Size, z2 = _points[(s + 1) % n].Size;
            int last = s == spans - 1 ? rate : rate - 1;
            for (int j = 0; j <= last; j++)
            {
                float t = (float)j / rate, t2 = t * t, t3 = t2 * t;
                Vector3 pos = (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * m1 + (-2f * t3 + 3f * t2) * p2 + (t3 - t2) * m2;
                Vector3 der = (6f * t2 - 6f * t) * p1 + (3f * t2 - 4f * t + 1f) * m1 + (-6f * t2 + 6f * t) * p2 + (3f * t2 - 2f * t) * m2;
                Vector3 world = Vector3.Transform(pos, _localToWorld);
                Vector3 fwd = Mathx.NormalizedOrZero(Vector3.TransformNormal(der, _localToWorld));
                SetRaw(k++, world, fwd, r1 + (r2 - r1) * t, z1 + (z2 - z1) * t);
            }
        }
        _sampleCount = k;
        RepairZeroTangents();
    }

    private void SetRaw(int k, Vector3 position, Vector3 forward, float roll, float size)
    {
        ref Sample s = ref _samples[k];
        s.Position = position;
        s.Forward = forward;
        s.Roll = roll;
        s.Size = size;
    }

    /// <summary>Coincident points leave no tangent; borrow the chord to a neighbour, or a neighbour's tangent.</summary>
    private void RepairZeroTangents()
    {
        for (int k = 0; k < _sampleCount; k++)
        {
            ref Sample s = ref _samples[k];
            if (s.Forward != Vector3.Zero) continue;
            Vector3 chord = Vector3.Zero;
            if (k + 1 < _sampleCount) chord = _samples[k + 1].Position - s.Position;
            if (chord.LengthSquared() < 1e-12f && k > 0) chord = s.Position - _samples[k - 1].Position;
            s.Forward = Mathx.NormalizedOrZero(chord);
            if (s.Forward == Vector3.Zero && k > 0) s.Forward = _samples[k - 1].Forward;
        }
        // A spline whose points all coincide: face the owner's way.
        for (int k = _sampleCount - 1; k >= 0; k--)
        {
            ref Sample s = ref _samples[k];
            if (s.Forward != Vector3.Zero) continue;
            s.Forward = k + 1 < _sampleCount ? _samples[k + 1].Forward : DirectionToWorld(Mathx.Forward, Mathx.Forward);
        }
    }

    private void FillDistances()
    {
        double d = 0.0;
        _samples[0].Distance = 0.0;
        for (int k = 1; k < _sampleCount; k++)
        {
            d += Vector3.Distance(_samples[k - 1].Position, _samples[k].Position);
            _samples[k].Distance = d;
        }
        _length = d;
    }

    private void FillRotations(Vector3 upRef, Vector3 fwdRef)
    {
        Vector3 prevFwd = _samples[0].Forward;
        Vector3 baseUp = StartUp(prevFwd, upRef, fwdRef);
        Quaternion prevRot = Quaternion.Identity;
        for (int k = 0; k < _sampleCount; k++)
        {
            ref Sample s = ref _samples[k];
            if (k > 0)
            {
                // Carry the previous up through the turn from the previous tangent to this one.
                Vector3 carried = Vector3.Transform(baseUp, Mathx.FromToRotation(prevFwd, s.Forward));
                baseUp = _upMode == UpMode.KeepUp && MathF.Abs(Vector3.Dot(s.Forward, upRef)) < VerticalDot
                    ? Vector3.Normalize(Mathx.ProjectOnPlane(upRef, s.Forward))
                    : Orthonormal(carried, s.Forward, upRef);
                prevFwd = s.Forward;
            }
            Quaternion rot = Mathx.LookRotation(s.Forward, RollUp(s.Forward, baseUp, s.Roll));
            // q and -q are one rotation; keep neighbours on one side so interpolating between them takes the short way.
            if (k > 0 && Quaternion.Dot(prevRot, rot) < 0f) rot = -rot;
            s.Rotation = prevRot = rot;
        }
    }

    private static Vector3 StartUp(Vector3 forward, Vector3 upRef, Vector3 fwdRef)
    {
        float dot = Vector3.Dot(forward, upRef);
        if (MathF.Abs(dot) < VerticalDot) return Vector3.Normalize(Mathx.ProjectOnPlane(upRef, forward));
        // Starting straight up (or down): up leans back (or ahead) along the owner's forward axis.
        Vector3 lean = dot > 0f ? -fwdRef : fwdRef;
        return Orthonormal(lean, forward, upRef);
    }

    /// <summary><paramref name="up"/> made perpendicular to the unit <paramref name="forward"/>, with a fallback when they are parallel.</summary>
    private static Vector3 Orthonormal(Vector3 up, Vector3 forward, Vector3 fallback)
    {
        Vector3 u = up - forward * Vector3.Dot(up, forward);
        if (u.LengthSquared() < 1e-10f)
        {
            u = fallback - forward * Vector3.Dot(fallback, forward);
            if (u.LengthSquared() < 1e-10f) u = Vector3.Cross(forward, MathF.Abs(forward.X) < 0.9f ? Mathx.Right : Mathx.Up);
        }
        return Vector3.Normalize(u);
    }

    private static Vector3 RollUp(Vector3 forward, Vector3 up, float rollDegrees)
        => rollDegrees == 0f ? up : Vector3.Transform(up, Quaternion.CreateFromAxisAngle(forward, rollDegrees * Mathx.Deg2Rad));

    private Vector3 DirectionToWorld(Vector3 local, Vector3 fallback)
    {
        Vector3 d = Mathx.NormalizedOrZero(Vector3.TransformNormal(local, _localToWorld));
        return d == Vector3.Zero ? fallback : d;
    }

    private void EnsureSampleCapacity(int count)
    {
        if (_samples.Length < count) _samples = new Sample[count];
    }

    // ----- queries -----

    /// <summary>Index i of the span [i, i + 1] holding arc distance <paramref name="d"/>, and the fraction into it.</summary>
    private int Locate(double d, ref int hint, out float fraction)
    {
        // Largest i with Distance[i] <= d; at a linear corner that is the span that starts there. The hint and the
        // span after it are tried before a search.
        int last = _sampleCount - 2;
        int lo = hint;
        if (!IsSpanOf(lo, d, last) && !IsSpanOf(++lo, d, last))
        {
            lo = 0;
            int hi = last;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (_samples[mid].Distance <= d) lo = mid;
                else hi = mid - 1;
            }
        }
        hint = lo;
        double a = _samples[lo].Distance, span = _samples[lo + 1].Distance - a;
        fraction = span > 0.0 ? (float)Math.Clamp((d - a) / span, 0.0, 1.0) : 0f;
        return lo;
    }

    // True when span i is the one the search would find for d: it starts at or before d and the next starts after.
    private bool IsSpanOf(int i, double d, int last)
        => (uint)i <= (uint)last && _samples[i].Distance <= d && (i == last || _samples[i + 1].Distance > d);

    /// <summary>The images of x, y and z under a unit rotation (its matrix columns), without three separate transforms.</summary>
    internal static void Axes(Quaternion q, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
        right = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
        up = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
        forward = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
    }

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : double.IsNaN(v) ? 0.0 : v;

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_pointCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Spline '{GameObject.Name}' has {_pointCount} points; there is no point {index}.");
    }
}
