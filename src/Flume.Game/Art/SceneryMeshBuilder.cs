using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>
/// Builds low-poly, flat-shaded meshes with vertex colours for the scenery, obstacles and boosters: boxes, cylinders
/// and cones, spheres, discs and free triangles, each placed through <see cref="Placement"/>. Every triangle gets its
/// own three vertices and a face normal, wound so that its front faces away from the shape's centre (or along the
/// given outward direction). Runs when content is built, never per frame.
/// </summary>
public sealed class SceneryMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    /// <summary>Applied to every point added from now on (row-vector matrix: scale, then rotation, then translation).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>True while nothing was added.</summary>
    public bool IsEmpty => _triangles.Count == 0;

    /// <summary>Sets <see cref="Placement"/> from a position, a rotation and a uniform or per-axis scale.</summary>
    public void Place(Vector3 position, Quaternion rotation, Vector3 scale)
        => Placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Places at a position, turned by <paramref name="yawDegrees"/> about the vertical, uniformly scaled.</summary>
    public void Place(Vector3 position, float yawDegrees = 0f, float scale = 1f)
        => Place(position, Mathx.Euler(0f, yawDegrees, 0f), new Vector3(scale));

    /// <summary>Back to no placement.</summary>
    public void ResetPlacement() => Placement = Matrix4x4.Identity;

    /// <summary>
    /// One triangle (local points), its front facing along <paramref name="outward"/> (a local direction); texture
    /// coordinates are optional.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        Vector3 wa = Vector3.Transform(a, Placement), wb = Vector3.Transform(b, Placement), wc = Vector3.Transform(c, Placement);
        Vector3 wo = Vector3.TransformNormal(outward, Placement);
        Vector3 n = Vector3.Cross(wb - wa, wc - wa);
        if (n.LengthSquared() < 1e-14f) return;
        // Clockwise seen from the front: (b - a) × (c - a) points out of the front.
        if (Vector3.Dot(n, wo) < 0f)
        {
            (wb, wc) = (wc, wb);
            (uvB, uvC) = (uvC, uvB);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = _vertices.Count;
        _vertices.Add(wa); _vertices.Add(wb); _vertices.Add(wc);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        _uv.Add(uvA); _uv.Add(uvB); _uv.Add(uvC);
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
    }

    /// <summary>A four-cornered face (corners in order round its edge), facing along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Triangle(a, b, c, color, outward);
        Triangle(a, c, d, color, outward);
    }

    /// <summary>A box around <paramref name="center"/>; the top face may have its own colour.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(p[0], p[1], p[5], p[4], color, -Mathx.Up);
        Quad(p[2], p[3], p[7], p[6], top ?? color, Mathx.Up);
        Quad(p[0], p[2], p[6], p[4], color, -Mathx.Right);
        Quad(p[1], p[3], p[7], p[5], color, Mathx.Right);
        Quad(p[0], p[1], p[3], p[2], color, -Mathx.Forward);
        Quad(p[4], p[5], p[7], p[6], color, Mathx.Forward);
    }

    /// <summary>
    /// A cylinder, cone or frustum standing on <paramref name="baseCenter"/> along local up: radii at its bottom and
    /// top, with caps as asked (a zero radius needs no cap).
    /// </summary>
    public void Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color,
        Color? topColor = null, bool capTop = true, bool capBottom = false)
    {
        Vector3 top = baseCenter + new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 b0 = baseCenter + d0 * bottomRadius, b1 = baseCenter + d1 * bottomRadius;
            Vector3 t0 = top + d0 * topRadius, t1 = top + d1 * topRadius;
            Vector3 outward = Vector3.Normalize(d0 + d1) * height + new Vector3(0f, bottomRadius - topRadius, 0f);
            if (topRadius <= 0f) Triangle(b0, b1, top, color, outward);
            else if (bottomRadius <= 0f) Triangle(baseCenter, t1, t0, color, outward);
            else Quad(b0, b1, t1, t0, color, outward);
            if (capTop && topRadius > 0f) Triangle(top, t0, t1, topColor ?? color, Mathx.Up);
            if (capBottom && bottomRadius > 0f) Triangle(baseCenter, b0, b1, color, -Mathx.Up);
        }
    }

    /// <summary>An ellipsoid of <paramref name="radii"/> round <paramref name="center"/>, <paramref name="rings"/> bands high.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int rings, int segments, Color color, Color? bottomColor = null)
    {
        for (int r = 0; r < rings; r++)
        {
            float v0 = MathF.PI * r / rings, v1 = MathF.PI * (r + 1) / rings;
            Color c = bottomColor.HasValue && r >= rings / 2 ? bottomColor.Value : color;
            for (int s = 0; s < segments; s++)
            {
                float u0 = MathF.Tau * s / segments, u1 = MathF.Tau * (s + 1) / segments;
                Vector3 a = center + Point(v0, u0) * radii, b = center + Point(v0, u1) * radii;
                Vector3 cc = center + Point(v1, u1) * radii, d = center + Point(v1, u0) * radii;
                Vector3 outward = (a + b + cc + d) * 0.25f - center;
                if (r == 0) Triangle(a, cc, d, c, outward);
                else if (r == rings - 1) Triangle(a, b, cc, c, outward);
                else Quad(a, b, cc, d, c, outward);
            }
        }

        static Vector3 Point(float v, float u) => new(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
    }

    /// <summary>A flat disc (or ring with an inner radius) facing local up at <paramref name="center"/>.</summary>
    public void Disc(Vector3 center, float radius, int sides, Color color, float innerRadius = 0f)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            if (innerRadius <= 0f) Triangle(center, center + d0 * radius, center + d1 * radius, color, Mathx.Up);
            else Quad(center + d0 * innerRadius, center + d0 * radius, center + d1 * radius, center + d1 * innerRadius, color, Mathx.Up);
        }
    }

    /// <summary>A torus lying flat (a ring, a donut, a swim ring) round <paramref name="center"/>.</summary>
    public void Torus(Vector3 center, float radius, float tube, int segments, int sides, Color color, Color? stripe = null)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            Color c = stripe.HasValue && s % 2 == 1 ? stripe.Value : color;
            for (int k = 0; k < sides; k++)
            {
                float b0 = MathF.Tau * k / sides, b1 = MathF.Tau * (k + 1) / sides;
                Vector3 p00 = TorusPoint(a0, b0), p01 = TorusPoint(a0, b1), p11 = TorusPoint(a1, b1), p10 = TorusPoint(a1, b0);
                Vector3 ringCentre = center + new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0f, MathF.Sin((a0 + a1) * 0.5f)) * radius;
                Quad(p00, p01, p11, p10, c, (p00 + p01 + p11 + p10) * 0.25f - ringCentre);
            }
        }

        Vector3 TorusPoint(float a, float b)
        {
            Vector3 dir = new(MathF.Cos(a), 0f, MathF.Sin(a));
            return center + dir * (radius + tube * MathF.Cos(b)) + new Vector3(0f, tube * MathF.Sin(b), 0f);
        }
    }

    /// <summary>A flat rectangle facing local up, with texture coordinates of one repeat per <paramref name="tile"/> units.</summary>
    public void Ground(Vector3 center, Vector2 size, float tile, Color color)
    {
        Vector3 h = new(size.X * 0.5f, 0f, size.Y * 0.5f);
        Vector3 a = center + new Vector3(-h.X, 0f, -h.Z), b = center + new Vector3(h.X, 0f, -h.Z);
        Vector3 c = center + new Vector3(h.X, 0f, h.Z), d = center + new Vector3(-h.X, 0f, h.Z);
        Vector2 ua = new(a.X / tile, a.Z / tile), ub = new(b.X / tile, b.Z / tile), uc = new(c.X / tile, c.Z / tile), ud = new(d.X / tile, d.Z / tile);
        Triangle(a, b, c, color, Mathx.Up, ua, ub, uc);
        Triangle(a, c, d, color, Mathx.Up, ua, uc, ud);
    }

    /// <summary>The mesh of everything added (a new mesh each call).</summary>
    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = _vertices.ToArray(),
        Normals = _normals.ToArray(),
        Colors = _colors.ToArray(),
        UV = _uv.ToArray(),
        Triangles = _triangles.ToArray(),
    };

    /// <summary>Forgets everything added and the placement, to build the next mesh.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _uv.Clear();
        _triangles.Clear();
        ResetPlacement();
    }
}
