using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Game.Track;

/// <summary>
/// The layout of a segment type's collider surface (see <see cref="TubeMeshBuilder.BuildCollider"/>): rings of
/// vertices along the centre line, each a fan of faces across the tube. A ray from the centre line outwards (a
/// racer's or a booster's placement ray) lands on the face its ring and angle name, so one quad test against the
/// collider's mesh gives the hit a ray through the whole mesh tree would, at a fraction of the cost.
/// </summary>
public sealed class TubeSurface
{
    private readonly Vector3[] _centres, _tangents, _rights, _ups;
    private readonly float _halfAngle;
    // How near a face's edge, in faces, an estimated angle leaves the choice to the library: ten times the estimate's
    // error bound in faces, which also covers the library's own rounding.
    private readonly float _faceMargin;

    /// <summary>The layout of the collider that <see cref="TubeMeshBuilder.BuildCollider"/> builds for this shape and profile.</summary>
    public TubeSurface(TubeShape shape, TubeProfileData profile)
    {
        Rings = TubeMeshBuilder.RingCount(shape, profile);
        Sides = profile.colliderSides;
        Closed = shape.Is360;
        _halfAngle = TubeMeshBuilder.ColliderHalfAngle(shape, profile);
        _faceMargin = 10f * EstimateErrorDegrees * Sides / (2f * _halfAngle);
        Length = shape.Length;
        _centres = new Vector3[Rings];
        _tangents = new Vector3[Rings];
        _rights = new Vector3[Rings];
        _ups = new Vector3[Rings];
        for (int r = 0; r < Rings; r++)
            shape.SampleAt(Length * r / (Rings - 1), out _centres[r], out _tangents[r], out _rights[r], out _ups[r]);
    }

    /// <summary>Rings along the segment and faces across it.</summary>
    public int Rings { get; }
    public int Sides { get; }

    /// <summary>A closed (360) tube: the faces go all the way round.</summary>
    public bool Closed { get; }

    /// <summary>Centre-line length, units.</summary>
    public float Length { get; }

    /// <summary>
    /// Casts a world ray from near the centre line at <paramref name="distance"/> units from the segment's entry
    /// against <paramref name="collider"/> (an instance of this layout): the face its ring and angle name first, then
    /// the faces around it. False when none of them is hit (the ray leaves over the rim, or the distance is off the
    /// segment): the caller then casts through the physics world.
    /// </summary>
    public bool Raycast(MeshCollider collider, float distance, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Matrix4x4 toLocal = collider.Transform.WorldToLocalMatrix;
        Vector3 o = Vector3.Transform(origin, toLocal);
        Vector3 d = Vector3.TransformNormal(direction, toLocal);

        // The ring band the origin is in: start from the distance, then step to where the ring planes put it.
        int last = Rings - 2;
        int ring = Math.Clamp((int)(distance / Length * last), 0, last);
        while (ring < last && Vector3.Dot(o - _centres[ring + 1], _tangents[ring + 1]) > 0f) ring++;
        while (ring > 0 && Vector3.Dot(o - _centres[ring], _tangents[ring]) < 0f) ring--;

        // The face across: the angle of the ray from the bottom, positive towards the right, as the vertices are laid.
        int face = Face(Vector3.Dot(d, _rights[ring]), -Vector3.Dot(d, _ups[ring]));
        if (Closed) face = ((face % Sides) + Sides) % Sides;
        else if (face < -1 || face > Sides) return false;

        if (face >= 0 && face < Sides && collider.RaycastTriangles(origin, direction, maxDistance, Quad(ring, face), 2, out hit)) return true;

        // Near an edge: the faces around it, the nearest hit among them.
        bool found = false;
        for (int r = Math.Max(0, ring - 1); r <= Math.Min(last, ring + 1); r++)
        {
            for (int f = face - 1; f <= face + 1; f++)
            {
                int side = Closed ? ((f % Sides) + Sides) % Sides : f;
                if (side < 0 || side >= Sides || (r == ring && f == face)) continue;
                if (!collider.RaycastTriangles(origin, direction, found ? hit.Distance : maxDistance, Quad(r, side), 2, out var near)) continue;
                hit = near;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The face (before wrapping) that the angle atan2(<paramref name="right"/>, <paramref name="down"/>) falls on, as
    /// ⌊(angle + half) / (2 half) × sides⌋ with the library arctangent. A polynomial angle decides it when it lies
    /// clearly inside a face, as nearly every ray does; only near a face's edge (or for a degenerate ray) is the
    /// library asked, so the face is always the one the library angle names.
    /// </summary>
    internal int Face(float right, float down)
    {
        float place = Place(EstimateAtan2Degrees(right, down));
        if (MathF.Abs(place - MathF.Round(place)) > _faceMargin) return (int)MathF.Floor(place);
        return (int)MathF.Floor(Place(MathF.Atan2(right, down) * Mathx.Rad2Deg));
    }

    // Where an angle (degrees from the bottom) falls across the faces, in faces from the first one's edge.
    private float Place(float angle) => (angle + _halfAngle) / (2f * _halfAngle) * Sides;

    /// <summary>Bound on |<see cref="EstimateAtan2Degrees"/> − the library angle|, degrees, with room to spare (the polynomial's own error is 5.8e-4°).</summary>
    internal const float EstimateErrorDegrees = 1e-3f;

    /// <summary>
    /// atan2(<paramref name="y"/>, <paramref name="x"/>) in degrees within <see cref="EstimateErrorDegrees"/>, from
    /// a ninth-degree polynomial on [0, 1] (error under 1e-5 rad) and the octant; NaN when both are zero.
    /// </summary>
    internal static float EstimateAtan2Degrees(float y, float x)
    {
        float ay = MathF.Abs(y), ax = MathF.Abs(x);
        bool steep = ay > ax;
        float t = steep ? ax / ay : ay / ax;
        float t2 = t * t;
        float a = t * (0.9998660f + t2 * (-0.3302995f + t2 * (0.1801410f + t2 * (-0.0851330f + t2 * 0.0208351f))));
        if (steep) a = MathF.PI / 2f - a;
        if (x < 0f) a = MathF.PI - a;
        // The sign of y as the library takes it, a negative zero included (atan2(−0, −1) is −180°).
        return (float.IsNegative(y) ? -a : a) * Mathx.Rad2Deg;
    }

    // The first of the two triangles of the face between ring r and r + 1 at place f across.
    private int Quad(int r, int f) => 2 * (r * Sides + f);
}
