using System.Numerics;
using Flume.Engine;
using Flume.Engine.Splines;

namespace Flume.Game.Track;

/// <summary>
/// The exact centre line of one segment type in its local space, built once from its data: dense samples in
/// travel order (for the meshes, the volumes and the overlap checks), the spline's control points and the
/// exit. The entry lies at the origin heading +z; every segment descends all the way.
/// </summary>
public sealed class TubeShape
{
    private TubeShape(TubeSegmentData data, int count)
    {
        Name = data.name;
        Is360 = data.is360Tube;
        Direction = data.followDirection;
        Positions = new Vector3[count];
        Tangents = new Vector3[count];
        Rolls = new float[count];
        PlanDistances = new float[count];
        Distances = new float[count];
    }

    /// <summary>Template and scene name of the segment type.</summary>
    public string Name { get; }

    /// <summary>A closed full-circle tube.</summary>
    public bool Is360 { get; }

    /// <summary>Travel direction along the spline; Backward stores the control points exit first.</summary>
    public Spline.Direction Direction { get; }

    /// <summary>Centre-line samples in travel order, local space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Unit tangents of the samples, pointing the way of travel.</summary>
    public Vector3[] Tangents { get; }

    /// <summary>Frame roll of the samples, degrees (non-zero on rolling 360 tubes only).</summary>
    public float[] Rolls { get; }

    /// <summary>Plan (horizontal) distance of each sample from the entry, metres.</summary>
    public float[] PlanDistances { get; }

    /// <summary>Distance of each sample from the entry along the centre line, metres.</summary>
    public float[] Distances { get; }

    public int SampleCount => Positions.Length;

    /// <summary>Length of the centre line, metres.</summary>
    public float Length => Distances[^1];

    /// <summary>The spline's control points in the spline's own order (local space).</summary>
    public SplinePoint[] ControlPoints { get; private set; } = Array.Empty<SplinePoint>();

    /// <summary>Exit point, local space.</summary>
    public Vector3 ExitPosition => Positions[^1];

    /// <summary>Heading at the exit, degrees about the vertical (0 = +z, 90 = +x).</summary>
    public float ExitYaw { get; private set; }

    /// <summary>Tightest plan radius a piece reaches (infinite for a straight piece), metres.</summary>
    public static float TightestRadius(TubePathPiece p)
    {
        float turn = MathF.Abs(p.turn) * Mathx.Deg2Rad;
        return turn < 1e-6f ? float.PositiveInfinity : (1f - p.ease) * p.length / turn;
    }

    /// <summary>Builds the centre line of <paramref name="data"/>. Runs once per segment type when the content is built.</summary>
    public static TubeShape Build(TubeSegmentData data, TubeShapeSettings settings)
    {
        var pieces = new List<TubePathPiece>(data.pieces.Count + 2);
        if (settings.endStraight > 0f) pieces.Add(new TubePathPiece { length = settings.endStraight, grade = settings.baseGrade });
        pieces.AddRange(data.pieces);
        if (settings.endStraight > 0f) pieces.Add(new TubePathPiece { length = settings.endStraight, grade = settings.baseGrade });

        var steps = new int[pieces.Count];
        int count = 1;
        for (int i = 0; i < pieces.Count; i++)
        {
            steps[i] = Math.Max(1, (int)MathF.Ceiling(pieces[i].length / settings.sampleStep));
            count += steps[i];
        }

        var shape = new TubeShape(data, count);
        double x = 0, y = 0, z = 0, heading = 0, plan = 0, dist = 0;
        float grade = settings.baseGrade, roll = 0f;
        int k = 0;
        shape.Record(k++, x, y, z, heading, grade, roll, plan, dist);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            double du = p.length / steps[i];
            double kMax = p.turn * Mathx.Deg2Rad / ((1.0 - p.ease) * p.length);
            float gradeFrom = grade, rollFrom = roll;
            float blend = MathF.Min(settings.gradeBlend, p.length);
            for (int s = 0; s < steps[i]; s++)
            {
                double uMid = (s + 0.5) * du, uEnd = (s + 1) * du;
                double curvature = kMax * CurvatureWeight(uMid / p.length, p.ease);
                float gMid = gradeFrom + (p.grade - gradeFrom) * SmoothStep01((float)(uMid / blend));
                double hMid = heading + curvature * du * 0.5;
                double dx = Math.Sin(hMid) * du, dz = Math.Cos(hMid) * du, dy = -gMid * du;
                x += dx; y += dy; z += dz;
                heading += curvature * du;
                plan += du;
                dist += Math.Sqrt(dx * dx + dy * dy + dz * dz);
                grade = gradeFrom + (p.grade - gradeFrom) * SmoothStep01((float)(uEnd / blend));
                roll = rollFrom + p.roll * SmoothStep01((float)(uEnd / p.length));
                shape.Record(k++, x, y, z, heading, grade, roll, plan, dist);
            }
        }
        shape.ExitYaw = (float)(heading * Mathx.Rad2Deg);
        shape.ControlPoints = shape.MakeControlPoints(settings.controlPointSpacing);
        return shape;
    }

    private void Record(int k, double x, double y, double z, double heading, float grade, float roll, double plan, double dist)
    {
        Positions[k] = new Vector3((float)x, (float)y, (float)z);
        Tangents[k] = Vector3.Normalize(new Vector3((float)Math.Sin(heading), -grade, (float)Math.Cos(heading)));
        Rolls[k] = roll;
        PlanDistances[k] = (float)plan;
        Distances[k] = (float)dist;
    }

    // Control points evenly spaced in plan, so the uniform curve through them keeps an even speed.
    private SplinePoint[] MakeControlPoints(float spacing)
    {
        float total = PlanDistances[^1];
        int spans = Math.Max(1, (int)MathF.Round(total / spacing));
        var points = new SplinePoint[spans + 1];
        int j = 0;
        for (int i = 0; i <= spans; i++)
        {
            float u = i == spans ? total : total * i / spans;
            while (j < SampleCount - 2 && PlanDistances[j + 1] < u) j++;
            float a = PlanDistances[j], b = PlanDistances[j + 1];
            float f = b > a ? Math.Clamp((u - a) / (b - a), 0f, 1f) : 0f;
            var point = new SplinePoint(Vector3.Lerp(Positions[j], Positions[j + 1], f), Rolls[j] + (Rolls[j + 1] - Rolls[j]) * f);
            points[Direction == Spline.Direction.Forward ? i : spans - i] = point;
        }
        return points;
    }

    /// <summary>Index of the last sample at or before <paramref name="distance"/> metres from the entry, and the fraction to the next.</summary>
    public int Locate(float distance, out float fraction)
    {
        int lo = 0, hi = SampleCount - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Distances[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        float a = Distances[lo], b = Distances[lo + 1];
        fraction = b > a ? Math.Clamp((distance - a) / (b - a), 0f, 1f) : 0f;
        return lo;
    }

    /// <summary>
    /// The centre line at <paramref name="distance"/> metres from the entry (clamped): position, unit tangent
    /// (way of travel) and the frame's right and up axes, roll included.
    /// </summary>
    public void SampleAt(float distance, out Vector3 position, out Vector3 forward, out Vector3 right, out Vector3 up)
    {
        int i = Locate(distance, out float f);
        position = Vector3.Lerp(Positions[i], Positions[i + 1], f);
        forward = Vector3.Normalize(Vector3.Lerp(Tangents[i], Tangents[i + 1], f));
        right = Vector3.Normalize(Vector3.Cross(Mathx.Up, forward));
        up = Vector3.Cross(forward, right);
        float roll = Rolls[i] + (Rolls[i + 1] - Rolls[i]) * f;
        if (roll != 0f)
        {
            var q = Quaternion.CreateFromAxisAngle(forward, roll * Mathx.Deg2Rad);
            right = Vector3.Transform(right, q);
            up = Vector3.Transform(up, q);
        }
    }

    // 1 along the middle of a piece, easing to 0 at both ends over the given fraction; integrates to (1 - ease).
    private static double CurvatureWeight(double x, float ease)
    {
        if (x < ease) return SmoothStep01((float)(x / ease));
        if (x > 1.0 - ease) return SmoothStep01((float)((1.0 - x) / ease));
        return 1.0;
    }

    private static float SmoothStep01(float x)
    {
        x = x < 0f ? 0f : x > 1f ? 1f : x;
        return x * x * (3f - 2f * x);
    }
}
