using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine;

/// <summary>
/// Math helpers for the left-handed, degree-based space the game is written in
/// (x right, y up, z forward; Euler angles are pitch about x, yaw about y, roll about z).
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation without clamping.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="v"/> lies between a and b, clamped to [0, 1].</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>t wrapped into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>t bounced back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Hermite smooth step from <paramref name="from"/> to <paramref name="to"/>, factor clamped.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Shortest signed difference from one angle to another, in (-180, 180], degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>Angle interpolation along the shorter arc, factor clamped to [0, 1]. Degrees.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Normalises an angle in degrees by subtracting 360 when it is above 180 (once).</summary>
    public static float NormalizeAngle(float angle) => angle > 180f ? angle - 360f : angle;

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float WrapAngle360(float angle)
    {
        // The remainder is exact, so inside one turn (every angle read back from a rotation) it is the angle itself:
        // the library call is left for the rest.
        float a = angle > -360f && angle < 360f ? angle : angle % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float dist = d.Length();
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>Unsigned angle between two vectors in degrees, [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>
    /// Whether <see cref="Angle(Vector3, Vector3)"/> of the two vectors is over 90°, decided exactly as that comparison
    /// decides it but without the arccosine: on the cosine, against the last cosine whose angle still reads over 90°.
    /// </summary>
    public static bool AngleOver90(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return false;
        float dot = Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return dot <= LastCosineOver90;
    }

    /// <summary>
    /// The greatest cosine c with acos(c) × <see cref="Rad2Deg"/> &gt; 90 in float arithmetic (a hair below zero); the
    /// angle falls as the cosine grows, so the larger cosines all read 90° or less. Found by bisection over the floats
    /// of [−1, 1], with the same arccosine <see cref="Angle(Vector3, Vector3)"/> uses.
    /// </summary>
    public static readonly float LastCosineOver90 = FindLastCosineOver90();

    private static float FindLastCosineOver90()
    {
        // The floats in order as integers: lo reads over 90°, hi does not.
        int lo = OrderKey(-1f), hi = OrderKey(1f);
        while (hi - lo > 1)
        {
            int mid = lo + (hi - lo) / 2;
            if (MathF.Acos(FromOrderKey(mid)) * Rad2Deg > 90f) lo = mid;
            else hi = mid;
        }
        return FromOrderKey(lo);
    }

    private static int OrderKey(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits >= 0 ? bits : -(bits & int.MaxValue);
    }

    private static float FromOrderKey(int key) => BitConverter.Int32BitsToSingle(key >= 0 ? key : -key | int.MinValue);

    /// <summary>Signed angle from one vector to another about an axis, degrees in [-180, 180].</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    /// <summary>Projection of a vector onto another (zero when the other is zero).</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        return sqr < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Rotation from Euler angles in degrees: roll about z first, then pitch about x, then yaw about y.
    /// </summary>
    public static Quaternion Euler(float pitch, float yaw, float roll)
        => Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles (pitch, yaw, roll) of a rotation, each in [0, 360) degrees.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // In doubles: near straight up or down yaw and roll come from tiny components, and float
        // rounding there (or snapping to the pole early) turns the rotation by tenths of a degree.
        if (!UnitComponents(q, out double x, out double y, out double z, out double w)) return Vector3.Zero;
        // Images of forward and right, and the height of up.
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double rx = 1 - 2 * (y * y + z * z), ry = 2 * (x * y + w * z), rz = 2 * (x * z - w * y);
        double uy = 1 - 2 * (x * x + z * z);
        double flat = Math.Sqrt(fx * fx + fz * fz);
        double pitch, yaw, roll;
        if (flat < 1e-12)
        {
            // Straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            pitch = fy < 0 ? 90 : -90;
            roll = 0;
            yaw = Math.Atan2(-rz, rx) * (180 / Math.PI);
        }
        else
        {
            pitch = Math.Atan2(-fy, flat) * (180 / Math.PI);
            yaw = Math.Atan2(fx, fz) * (180 / Math.PI);
            roll = Math.Atan2(ry, uy) * (180 / Math.PI);
        }
        return new Vector3(WrapAngle360((float)pitch), WrapAngle360((float)yaw), WrapAngle360((float)roll));
    }

    /// <summary>
    /// The pitch (x) and yaw (y) of <see cref="ToEuler"/> alone, the same values to the bit: the same sums in the same
    /// order, without the arctangent of the roll. For frames whose roll is replaced.
    /// </summary>
    public static Vector2 ToEulerPitchYaw(Quaternion q)
    {
        if (!UnitComponents(q, out double x, out double y, out double z, out double w)) return Vector2.Zero;
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double flat = Math.Sqrt(fx * fx + fz * fz);
        double pitch, yaw;
        if (flat < 1e-12)
        {
            double rx = 1 - 2 * (y * y + z * z), rz = 2 * (x * z - w * y);
            pitch = fy < 0 ? 90 : -90;
            yaw = Math.Atan2(-rz, rx) * (180 / Math.PI);
        }
        else
        {
            pitch = Math.Atan2(-fy, flat) * (180 / Math.PI);
            yaw = Math.Atan2(fx, fz) * (180 / Math.PI);
        }
        return new Vector2(WrapAngle360((float)pitch), WrapAngle360((float)yaw));
    }

    /// <summary>
    /// The roll of <see cref="ToEuler"/> alone, the same value to the bit: the same sums in the same order, without
    /// the two arctangents of pitch and yaw.
    /// </summary>
    public static float ToEulerRoll(Quaternion q)
    {
        if (!UnitComponents(q, out double x, out double y, out double z, out double w)) return 0f;
        double fx = 2 * (x * z + w * y), fz = 1 - 2 * (x * x + y * y);
        double ry = 2 * (x * y + w * z), uy = 1 - 2 * (x * x + z * z);
        if (Math.Sqrt(fx * fx + fz * fz) < 1e-12) return WrapAngle360(0f);
        return WrapAngle360((float)(Math.Atan2(ry, uy) * (180 / Math.PI)));
    }

    // The components of q in doubles, scaled to unit length; false for a zero rotation. Shared by the Euler read-backs,
    // which must agree to the bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool UnitComponents(Quaternion q, out double x, out double y, out double z, out double w)
    {
        x = q.X; y = q.Y; z = q.Z; w = q.W;
        double n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n < 1e-30) return false;
        x /= n; y /= n; z /= n; w /= n;
        return true;
    }

    /// <summary>Rotation that turns +z to <paramref name="forward"/> with its up as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = NormalizedOrZero(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Up : Right, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Columns of the rotation are the images of x, y, z.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = NormalizedOrZero(from), b = NormalizedOrZero(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(NormalizedOrZero(axis) == Vector3.Zero ? Up : Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Spherical interpolation with the factor clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Turns from one rotation towards another by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Multiplies a direction by a rotation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>True when a float is neither NaN nor infinite.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
