using System.Numerics;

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
        WorldCenter = Vector3.Transform(_center, m);
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        AxisX = sx > 0f ? rx / sx : Vector3.UnitX;
        AxisY = sy > 0f ? ry / sy : Vector3.UnitY;
        AxisZ = sz > 0f ? rz / sz : Vector3.UnitZ;
        HalfSize = new Vector3(_size.X * sx, _size.Y * sy, _size.Z * sz) * 0.5f;
        SetBounds();
    }

    internal override bool UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // A flat axis has no direction of its own: the matrix route picks one.
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return false;
        WorldCenter = position + Vector3.Transform(_center * scale, rotation);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        AxisX = new Vector3(r.M11, r.M12, r.M13) * (scale.X < 0f ? -1f : 1f);
        AxisY = new Vector3(r.M21, r.M22, r.M23) * (scale.Y < 0f ? -1f : 1f);
        AxisZ = new Vector3(r.M31, r.M32, r.M33) * (scale.Z < 0f ? -1f : 1f);
        HalfSize = _size * Vector3.Abs(scale) * 0.5f;
        SetBounds();
        return true;
    }

    private void SetBounds()
    {
        var reach = new Vector3(
            MathF.Abs(AxisX.X) * HalfSize.X + MathF.Abs(AxisY.X) * HalfSize.Y + MathF.Abs(AxisZ.X) * HalfSize.Z,
            MathF.Abs(AxisX.Y) * HalfSize.X + MathF.Abs(AxisY.Y) * HalfSize.Y + MathF.Abs(AxisZ.Y) * HalfSize.Z,
            MathF.Abs(AxisX.Z) * HalfSize.X + MathF.Abs(AxisY.Z) * HalfSize.Y + MathF.Abs(AxisZ.Z) * HalfSize.Z);
        BoundsMin = WorldCenter - reach;
        BoundsMax = WorldCenter + reach;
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
