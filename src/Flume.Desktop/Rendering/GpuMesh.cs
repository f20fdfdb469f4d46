using System.Numerics;
using Raylib_cs;
using EMesh = Flume.Engine.Rendering.Mesh;

namespace Flume.Desktop.Rendering;

/// <summary>One engine mesh on the GPU: its chunks as raylib meshes, uploaded for one <see cref="EMesh.Version"/>.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly Vector3[] _centres;
    private readonly float[] _radii;

    public GpuMesh(EMesh source)
    {
        Version = source.Version;
        var chunks = MeshChunker.Split(source);
        _meshes = new Mesh[chunks.Count];
        _centres = new Vector3[chunks.Count];
        _radii = new float[chunks.Count];
        for (int i = 0; i < chunks.Count; i++)
        {
            _meshes[i] = Upload(chunks[i]);
            _centres[i] = (chunks[i].BoundsMin + chunks[i].BoundsMax) * 0.5f;
            _radii[i] = (chunks[i].BoundsMax - chunks[i].BoundsMin).Length() * 0.5f;
            TriangleCount += chunks[i].TriangleCount;
        }
    }

    /// <summary>The mesh version these chunks were built from.</summary>
    public int Version { get; }

    public int ChunkCount => _meshes.Length;
    public int TriangleCount { get; }

    /// <summary>Frame number when last drawn (for freeing meshes no longer seen).</summary>
    public long LastUsedFrame { get; set; }

    public ref readonly Mesh Chunk(int i) => ref _meshes[i];

    /// <summary>Local-space bounding sphere of chunk <paramref name="i"/>.</summary>
    public (Vector3 centre, float radius) ChunkBounds(int i) => (_centres[i], _radii[i]);

    private static Mesh Upload(MeshChunk c)
    {
        var m = new Mesh { VertexCount = c.VertexCount, TriangleCount = c.TriangleCount };
        m.Vertices = Copy(c.Positions);
        m.Normals = Copy(c.Normals);
        m.TexCoords = Copy(c.TexCoords);
        if (c.Colors != null)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)c.Colors.Length);
            c.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, c.Colors.Length));
        }
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(c.Indices.Length * sizeof(ushort)));
        c.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, c.Indices.Length));
        Raylib.UploadMesh(ref m, false);

        // The GPU has the vertex data now; the index pointer must stay set, raylib draws indexed only when it is.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
        return m;
    }

    private static float* Copy(float[] data)
    {
        var p = (float*)Raylib.MemAlloc((uint)(data.Length * sizeof(float)));
        data.AsSpan().CopyTo(new Span<float>(p, data.Length));
        return p;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
