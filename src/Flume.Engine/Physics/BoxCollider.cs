using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flume.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public BoxCollider() : base(ColliderKind.Box) { }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Full size along the local axes, in local units (default 1 × 1 × 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A box size cannot be negative.");
            _size = value;
            ShapeChanged();
        }
    }

    // World state as of the last physics sync: centre, unit axes and half sizes along them.
    internal Vector3 WorldCenter, AxisX, AxisY, AxisZ, HalfSize;

    internal override void UpdateWorldShape(in Matrix4x4 m)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        Set(Vector3.Transform(_center, m), sx > 0f ? rx / sx : Vector3.UnitX, sy > 0f ? ry / sy : Vector3.UnitY, sz > 0f ? rz / sz : Vector3.UnitZ,
            new Vector3(_size.X * sx, _size.Y * sy, _size.Z * sz) * 0.5f);
    }

    internal override bool UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // A flat axis has no direction of its own: the matrix route picks one.
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return false;
        Vector3 center = position + Vector3.Transform(_center * scale, rotation);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 ax = new Vector3(r.M11, r.M12, r.M13) * (scale.X < 0f ? -1f : 1f);
        Vector3 ay = new Vector3(r.M21, r.M22, r.M23) * (scale.Y < 0f ? -1f : 1f);
        Vector3 az = new Vector3(r.M31, r.M32, r.M33) * (scale.Z < 0f ? -1f : 1f);
        Vector3 half = _size * Vector3.Abs(scale) * 0.5f;
        // Every sensor box of every racer comes here at each step: the bounds are made from the values in hand.
        Set(center, ax, ay, az, half);
        return true;
    }

    internal override bool ShapeInFrame(Vector3 position, Quaternion rotation, Vector3 scale, ref SensorFrameBox box)
    {
        Vector3 center = position + Vector3.Transform(_center * scale, rotation);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 half = _size * Vector3.Abs(scale) * 0.5f;
        box.Center = center;
        box.AxisX = new Vector3(r.M11, r.M12, r.M13);
        box.AxisY = new Vector3(r.M21, r.M22, r.M23);
        box.AxisZ = new Vector3(r.M31, r.M32, r.M33);
        box.Half = half;
        Vector3 reach = Reach(box.AxisX, box.AxisY, box.AxisZ, half);
        box.Min = center - reach;
        box.Max = center + reach;
        return true;
    }

    /// <summary>Half the extent, along each axis of the frame, of a box with unit axes <paramref name="ax"/> to <paramref name="az"/> and half sizes <paramref name="half"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Reach(Vector3 ax, Vector3 ay, Vector3 az, Vector3 half) => new(
        MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
        MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
        MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Set(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        WorldCenter = center;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
        HalfSize = half;
        Vector3 reach = Reach(ax, ay, az, half);
        BoundsMin = center - reach;
        BoundsMax = center + reach;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        if (!ShapeMath.RayBox(origin, direction, WorldCenter, AxisX, AxisY, AxisZ, HalfSize, maxDistance, out float t, out Vector3 n)) return false;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = n;
        hit.Collider = this;
        hit.TriangleIndex = -1;
        return true;
    }
}
