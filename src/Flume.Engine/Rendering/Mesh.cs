using System.Numerics;

namespace Flume.Engine.Rendering;

/// <summary>
/// Triangle mesh data in an object's local space (left-handed; triangles wound clockwise seen from the
/// front, as the host the game was written for). Shared by renderers and mesh colliders; the desktop
/// uploads each mesh once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; Changed(); }
    }

    /// <summary>Per-vertex normals; computed by <see cref="RecalculateNormals"/> when not given.</summary>
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Per-vertex texture coordinates (may be empty).</summary>
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours multiplied with the material colour (may be empty: white).</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>
    /// For a <see cref="SkinnedMeshRenderer"/>'s mesh: per vertex, the index of the bone it moves with (its position
    /// and normal are in that bone's space). Empty for other meshes.
    /// </summary>
    public byte[] BoneIndices { get; set; } = Array.Empty<byte>();

    /// <summary>For a skinned renderer's mesh: per vertex, its material slot (empty: slot 0).</summary>
    public byte[] MaterialSlots { get; set; } = Array.Empty<byte>();

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value; Changed(); }
    }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Bumped whenever vertices or triangles are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Axis-aligned bounds of the vertices in local space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Bumped by every edit of any mesh: mesh colliders look for edited meshes only after it moved on, not at every
    /// physics sync. Interlocked, as meshes may be built off the main thread.
    /// </summary>
    internal static int EditCount;

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void Changed()
    {
        Version++;
        Interlocked.Increment(ref EditCount);
        if (_vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.NormalizedOrZero(n[i]);
        Normals = n;
    }
}
