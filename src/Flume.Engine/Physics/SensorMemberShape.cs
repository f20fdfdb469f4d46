using System.Numerics;

namespace Flume.Engine.Physics;

/// <summary>
/// A member's shape in its body's frame (local units), as in <see cref="SensorFrameBox"/>: read by the sensor pass
/// only for the members whose frame box a sphere's box meets.
/// </summary>
internal struct SensorMemberShape
{
    /// <summary>A box's centre, unit axes and half sizes, or a sphere's centre and radius (<c>Half.X</c>), by <see cref="Kind"/>.</summary>
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;
    public ColliderKind Kind;

    /// <summary>
    /// False when the shape is farther than <paramref name="radius"/> from <paramref name="center"/> (a sphere's, in the
    /// frame); true when it may be nearer, or it is no box or sphere.
    /// </summary>
    public readonly bool MayReach(Vector3 center, float radius)
    {
        Vector3 d = center - Center;
        if (Kind == ColliderKind.Box)
        {
            Vector3 local = new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
            Vector3 outside = Vector3.Max(Vector3.Abs(local) - Half, Vector3.Zero);
            return !(outside.LengthSquared() > radius * radius);
        }
        if (Kind == ColliderKind.Sphere)
        {
            float reach = radius + Half.X;
            return !(d.LengthSquared() > reach * reach);
        }
        return true;
    }
}
