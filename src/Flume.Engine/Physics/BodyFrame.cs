using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

/// <summary>
/// A body's world placement (position, rotation as unit axes, one uniform scale), for taking boxes between the world and
/// the body's frame. Boxes taken either way are widened by <see cref="Slack"/> (world units) so that they hold what
/// the world shapes hold despite rounding: boxes found apart in the frame are apart in the world too.
/// </summary>
internal readonly struct BodyFrame
{
    // Rounding between a pose and its world shape is a few parts in 10^7 of the coordinates; the slack allows 20 times more.
    private const float RelativeSlack = 2e-5f, AbsoluteSlack = 1e-3f;

    private readonly Vector3 _position, _x, _y, _z, _absX, _absY, _absZ;
    private readonly float _scale, _absScale, _inverseScale, _inverseAbsScale;

    /// <summary>How far (world units) boxes are widened either way.</summary>
    public readonly float Slack;

    private BodyFrame(Vector3 position, Quaternion rotation, float scale, float reach)
    {
        _position = position;
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        _x = new Vector3(r.M11, r.M12, r.M13);
        _y = new Vector3(r.M21, r.M22, r.M23);
        _z = new Vector3(r.M31, r.M32, r.M33);
        _absX = Vector3.Abs(_x);
        _absY = Vector3.Abs(_y);
        _absZ = Vector3.Abs(_z);
        _scale = scale;
        _absScale = MathF.Abs(scale);
        _inverseScale = 1f / scale;
        _inverseAbsScale = 1f / _absScale;
        Slack = AbsoluteSlack + RelativeSlack * (MaxAbs(position) + _absScale * reach);
    }

    /// <summary>
    /// The frame of <paramref name="t"/> for boxes within <paramref name="reach"/> local units of its origin, when its
    /// world placement is a position, a rotation and one scale other than zero.
    /// </summary>
    public static bool TryMake(Transform t, float reach, out BodyFrame frame)
    {
        if (t.TryGetWorldPlacement(out Vector3 position, out Quaternion rotation, out Vector3 scale)
            && scale.X == scale.Y && scale.Y == scale.Z && scale.X != 0f && float.IsFinite(scale.X))
        {
            frame = new BodyFrame(position, rotation, scale.X, reach);
            return true;
        }
        frame = default;
        return false;
    }

    /// <summary>The world box around a box of the frame (<paramref name="min"/> to <paramref name="max"/>, local units), widened by the slack.</summary>
    public void ToWorld(Vector3 min, Vector3 max, out Vector3 worldMin, out Vector3 worldMax)
    {
        Vector3 c = (min + max) * 0.5f, h = (max - min) * 0.5f;
        Vector3 center = _position + (_x * c.X + _y * c.Y + _z * c.Z) * _scale;
        Vector3 half = (_absX * h.X + _absY * h.Y + _absZ * h.Z) * _absScale + new Vector3(Slack);
        worldMin = center - half;
        worldMax = center + half;
    }

    /// <summary>The box of the frame (local units) around a world box, widened by the slack and by the box's own size's share.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ToFrame(Vector3 min, Vector3 max, out Vector3 frameMin, out Vector3 frameMax)
    {
        Vector3 h = (max - min) * 0.5f;
        Vector3 c = (min + max) * 0.5f - _position;
        h += new Vector3(Slack + RelativeSlack * MaxAbs(h));
        Vector3 center = new Vector3(Vector3.Dot(c, _x), Vector3.Dot(c, _y), Vector3.Dot(c, _z)) * _inverseScale;
        Vector3 half = new Vector3(Vector3.Dot(h, _absX), Vector3.Dot(h, _absY), Vector3.Dot(h, _absZ)) * _inverseAbsScale;
        frameMin = center - half;
        frameMax = center + half;
    }

    /// <summary>A sphere (world centre and radius) in the frame, its radius widened by the slack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SphereToFrame(Vector3 center, float radius, out Vector3 frameCenter, out float frameRadius)
    {
        Vector3 c = center - _position;
        frameCenter = new Vector3(Vector3.Dot(c, _x), Vector3.Dot(c, _y), Vector3.Dot(c, _z)) * _inverseScale;
        frameRadius = (radius * (1f + RelativeSlack) + Slack) * _inverseAbsScale;
    }

    /// <summary>The largest absolute coordinate of <paramref name="v"/>.</summary>
    public static float MaxAbs(Vector3 v)
    {
        v = Vector3.Abs(v);
        return MathF.Max(v.X, MathF.Max(v.Y, v.Z));
    }
}
