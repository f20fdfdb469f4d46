/*
 * Carries a local centre and radius into world space and answers ray casts against the result.
 * Either UpdateWorldShape overload fills WorldCenter and WorldRadius, then SetBounds derives the
 * box from them. RaycastShape reads those stored values, so a new Center or Radius counts only
 * after the next update.
 */
using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local offset); its radius scales with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public SphereCollider() : base(ColliderKind.Sphere) { }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        // NaN fails the comparison too; the throw comes before the assignment, so the old radius
        // stays.
        set { _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A radius cannot be negative."); ShapeChanged(); }
    }

    /// <summary>World centre as of the last physics sync.</summary>
    internal Vector3 WorldCenter;

    /// <summary>World radius as of the last physics sync.</summary>
    internal float WorldRadius;

    internal override void UpdateWorldShape(in Matrix4x4 localToWorld)
    {
        WorldCenter = Vector3.Transform(_center, localToWorld);
        WorldRadius = _radius * ShapeMath.MaxAxisScale(localToWorld);
        SetBounds();
    }

    internal override bool UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        WorldCenter = position + Vector3.Transform(_center * scale, rotation);
        Vector3 s = Vector3.Abs(scale);
        // Absolute values keep the radius positive under mirroring: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        WorldRadius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        SetBounds();
        return true;
    }

    /// <summary>
    /// Leaves the world state untouched and the box's axes unset, since SensorMemberShape.MayReach
    /// reads only the centre and Half.X for a sphere.
    /// </summary>
    internal override bool ShapeInFrame(Vector3 position, Quaternion rotation, Vector3 scale, ref SensorFrameBox box)
    {
        Vector3 center = position + Vector3.Transform(_center * scale, rotation);
        Vector3 s = Vector3.Abs(scale);
        float radius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        box.Center = center;
        box.Half = new Vector3(radius);
        box.Min = center - box.Half;
        box.Max = center + box.Half;
        return true;
    }

    /// <summary>
    /// Needs WorldCenter and WorldRadius already updated.
    /// </summary>
    private void SetBounds()
    {
        var r = new Vector3(WorldRadius);
        BoundsMin = WorldCenter - r;
        BoundsMax = WorldCenter + r;
    }

    /// <summary>
    /// The direction must be of unit length, as RaySphere solves for t on that basis; on a miss the
    /// hit is left unchanged.
    /// </summary>
    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        if (!ShapeMath.RaySphere(origin, direction, WorldCenter, WorldRadius, maxDistance, out float t)) return false;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        // With radius 0 the hit point can coincide with the centre, leaving no direction to
        // normalise.
        hit.Normal = Mathx.NormalizedOrZero(hit.Point - WorldCenter);
        hit.Collider = this;
        hit.TriangleIndex = -1;
        return true;
    }
}
