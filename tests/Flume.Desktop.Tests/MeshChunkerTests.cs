/*
 * Checks how MeshChunker cuts a mesh into pieces that respect a vertex limit. Strip builds a flat
 * row of quads whose vertex and triangle counts are easy to predict, and Triangles turns the
 * chunks back into corner positions for comparison with the source. The remaining tests cover
 * computed normals, bounds, colours and a bad index.
 */
using System.Numerics;
using Flume.Desktop.Rendering;
using Flume.Engine.Rendering;

namespace Flume.Desktop.Tests;

public sealed class MeshChunkerTests
{
    // A strip of quads: 2 × (n + 1) vertices, 2n triangles, wound the engine's way (front toward −z).
    private static Mesh Strip(int n)
    {
        // Column i owns vertices 2i (bottom) and 2i + 1 (top), and neighbouring quads share a
        // column.
        var v = new Vector3[2 * (n + 1)];
        var uv = new Vector2[v.Length];
        for (int i = 0; i <= n; i++)
        {
            v[2 * i] = new Vector3(i, 0, 0);
            v[2 * i + 1] = new Vector3(i, 1, 0);
            uv[2 * i] = new Vector2(i, 0);
            uv[2 * i + 1] = new Vector2(i, 1);
        }
        var t = new int[6 * n];
        for (int i = 0; i < n; i++)
        {
            // Quad 0 gives triangles 0, 1, 2 and 1, 3, 2. For the first, the cross product of its
            // edges (0,1,0) and (1,0,0) is (0,0,-1), the front side.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            t[6 * i] = a; t[6 * i + 1] = b; t[6 * i + 2] = c;
            t[6 * i + 3] = b; t[6 * i + 4] = d; t[6 * i + 5] = c;
        }
        return new Mesh("strip") { Vertices = v, Triangles = t, UV = uv };
    }

    /// <summary>
    /// Chunks number their vertices afresh, so triangles are compared by position, not by index.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(IEnumerable<MeshChunk> chunks)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var c in chunks)
        {
            Vector3 P(int i) => new(c.Positions[3 * i], c.Positions[3 * i + 1], c.Positions[3 * i + 2]);
            for (int i = 0; i < c.Indices.Length; i += 3) list.Add((P(c.Indices[i]), P(c.Indices[i + 1]), P(c.Indices[i + 2])));
        }
        return list;
    }

    /// <summary>
    /// Ten quads need 22 vertices and fit in one chunk. At eight vertices they split into 3 + 3 + 3
    /// + 1 quads, and 40000 quads need 80002 vertices, just too many for one chunk of 65535.
    /// </summary>
    [Theory]
    [InlineData(10, 65535, 1)]
    // Eight vertices hold three quads; the next chunk repeats the two shared corners.
    [InlineData(10, 8, 4)]
    [InlineData(40000, 65535, 2)]
    public void Chunks_keep_every_triangle_within_the_index_limit(int quads, int maxVertices, int expectedChunks)
    {
        Mesh mesh = Strip(quads);
        var chunks = MeshChunker.Split(mesh, maxVertices);

        Assert.Equal(expectedChunks, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, maxVertices));
        // Indices are local to their chunk, so each must lie below that chunk's own vertex count.
        Assert.All(chunks, c => Assert.All(c.Indices, i => Assert.True(i < c.VertexCount)));
        var got = Triangles(chunks);
        Assert.Equal(mesh.TriangleCount, got.Count);
        // Same triangles in the same order, each with its last two corners swapped for the mirrored view.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var v = mesh.Vertices;
            var tri = mesh.Triangles;
            Assert.Equal((v[tri[3 * t]], v[tri[3 * t + 2]], v[tri[3 * t + 1]]), got[t]);
        }
    }

    [Fact]
    public void Missing_normals_are_computed_from_the_engine_winding_without_touching_the_mesh()
    {
        Mesh mesh = Strip(3);
        var chunk = Assert.Single(MeshChunker.Split(mesh));
        Assert.Empty(mesh.Normals);
        // The normals keep pointing to -z although the chunk swaps two corners of each triangle;
        // taking them from the swapped order would turn them round.
        for (int i = 0; i < chunk.VertexCount; i++)
            Assert.Equal(new Vector3(0, 0, -1), new Vector3(chunk.Normals[3 * i], chunk.Normals[3 * i + 1], chunk.Normals[3 * i + 2]));
        Assert.Null(chunk.Colors);
    }

    [Fact]
    public void Bounds_and_vertex_colours_follow_the_chunk()
    {
        Mesh mesh = Strip(4);
        mesh.Colors = Enumerable.Repeat(new Color(1f, 0.5f, 0f, 1f), mesh.Vertices.Length).ToArray();
        // Six vertices hold two quads, so the first chunk ends at x = 2 while the whole strip
        // reaches 4. Bounds taken from the full mesh would fail here.
        var chunks = MeshChunker.Split(mesh, 6);
        Assert.Equal(new Vector3(0, 0, 0), chunks[0].BoundsMin);
        Assert.Equal(new Vector3(2, 1, 0), chunks[0].BoundsMax);
        // Colours are stored as four bytes per vertex, and 0.5 × 255 = 127.5 is expected to round
        // up to 128.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, chunks[^1].Colors!.Take(4).ToArray());
    }

    [Fact]
    public void A_triangle_pointing_past_the_vertices_is_reported_with_the_mesh_name()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var mesh = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 3] };
        var e = Assert.Throws<InvalidOperationException>(() => MeshChunker.Split(mesh));
        Assert.Contains("broken", e.Message);
    }
}
