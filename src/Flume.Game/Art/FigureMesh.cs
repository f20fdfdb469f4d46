using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>
/// Collects low-poly pieces (ellipsoids, limbs, boxes, rings, cones) into one mesh, each vertex tagged with the
/// bone it moves with and its material slot. Pieces are given in their bone's space. Used while the scene is built.
/// </summary>
public sealed class FigureMesh
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<byte> _bones = new();
    private readonly List<byte> _slots = new();
    private readonly List<int> _triangles = new();

    /// <param name="segments">Segments round a piece's axis (rings get twice as many); fewer for a distant stand-in.</param>
    public FigureMesh(int segments) => Segments = Math.Max(3, segments);

    /// <summary>Segments round a piece's axis.</summary>
    public int Segments { get; }

    /// <summary>Triangles so far.</summary>
    public int TriangleCount => _triangles.Count / 3;

    /// <summary>An ellipsoid round <paramref name="centre"/> with the given radii, turned by <paramref name="rotation"/>.</summary>
    public void Ellipsoid(int bone, int slot, Vector3 centre, Vector3 radii, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        int rows = Math.Max(2, Segments * 2 / 3);
        Grid(bone, slot, Segments, rows, (u, v) =>
        {
            float lon = u * MathF.Tau, lat = (v - 0.5f) * MathF.PI;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            var p = n * radii;
            var normal = new Vector3(n.X / radii.X, n.Y / radii.Y, n.Z / radii.Z);
            return (centre + Vector3.Transform(p, q), Vector3.Transform(normal, q));
        });
    }

    /// <summary>A tapered round limb from <paramref name="from"/> (radius r0) to <paramref name="to"/> (radius r1), closed at both ends.</summary>
    public void Limb(int bone, int slot, Vector3 from, Vector3 to, float r0, float r1)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f) return;
        axis /= length;
        Vector3 side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 front = Vector3.Normalize(Vector3.Cross(side, axis));
        // Rows: the closed end at from, the rim at from, the rim at to, the closed end at to.
        Grid(bone, slot, Segments, 3, (u, v) =>
        {
            float a = u * MathF.Tau;
            Vector3 radial = side * MathF.Cos(a) + front * MathF.Sin(a);
            int row = (int)MathF.Round(v * 3f);
            return row switch
            {
                0 => (from - axis * r0 * 0.6f, radial * 0.3f - axis),
                1 => (from + radial * r0, radial),
                2 => (to + radial * r1, radial),
                _ => (to + axis * r1 * 0.6f, radial * 0.3f + axis),
            };
        });
    }

    /// <summary>A box round <paramref name="centre"/> with half sizes <paramref name="half"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(int bone, int slot, Vector3 centre, Vector3 half, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            Vector3 a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 b = Vector3.Cross(n, a);
            int start = _positions.Count;
            for (int i = 0; i < 4; i++)
            {
                float sa = i is 0 or 3 ? -1f : 1f, sb = i < 2 ? -1f : 1f;
                Vector3 p = (n + a * sa + b * sb) * half;
                Add(bone, slot, centre + Vector3.Transform(p, q), Vector3.Transform(n, q));
            }
            Triangle(start, start + 1, start + 2);
            Triangle(start, start + 2, start + 3);
        }
    }

    /// <summary>A ring lying flat (round the y axis) at <paramref name="centre"/>.</summary>
    public void Ring(int bone, int slot, Vector3 centre, float major, float minor, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Grid(bone, slot, Segments * 2, Math.Max(4, Segments * 2 / 3), (u, v) =>
        {
            float a = u * MathF.Tau, b = v * MathF.Tau;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
            return (centre + Vector3.Transform(radial * major + n * minor, q), Vector3.Transform(n, q));
        });
    }

    /// <summary>A cone from a round base at <paramref name="baseCentre"/> to a point at <paramref name="tip"/>.</summary>
    public void Cone(int bone, int slot, Vector3 baseCentre, Vector3 tip, float radius) => Limb(bone, slot, baseCentre, tip, radius, radius * 0.05f);

    /// <summary>The pieces as a skinned mesh (bone indices and material slots per vertex).</summary>
    public Mesh ToSkinnedMesh(string name)
    {
        var mesh = ToMesh(name);
        mesh.BoneIndices = _bones.ToArray();
        mesh.MaterialSlots = _slots.ToArray();
        return mesh;
    }

    /// <summary>The pieces as a plain mesh in one space (a part with a renderer of its own).</summary>
    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = _positions.ToArray(),
        Normals = _normals.ToArray(),
        Triangles = _triangles.ToArray(),
    };

    private void Add(int bone, int slot, Vector3 p, Vector3 n)
    {
        _positions.Add(p);
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _bones.Add((byte)bone);
        _slots.Add((byte)slot);
    }

    // A (columns × rows) grid of quads over u, v in [0, 1]; each triangle wound to face along its outward normal.
    private void Grid(int bone, int slot, int columns, int rows, Func<float, float, (Vector3 p, Vector3 n)> surface)
    {
        int stride = columns + 1, start = _positions.Count;
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++)
            {
                var (p, n) = surface(i / (float)columns, j / (float)rows);
                Add(bone, slot, p, n);
            }
        }
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int a = start + j * stride + i, b = a + 1, c = a + stride + 1, d = a + stride;
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
        }
    }

    // Front faces are clockwise seen from outside: the face normal Cross(b − a, c − a) must point outwards.
    private void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
