/*
 * Split walks the triangle list once, filling a shared list of used vertices and a list of 16-bit
 * indices, and hands both to Build whenever the next triangle would not fit, and once more at the
 * end. Build copies the listed vertices into flat arrays, so a vertex used by several chunks is
 * duplicated in each. GpuMesh uploads the resulting chunks and derives a bounding sphere from each
 * one's bounds. Vertex positions stay in engine space; only the index order changes, through
 * GlSpace.FrontFaceOrder.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using EColor = Flume.Engine.Rendering.Color;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Turns an engine mesh into chunks of at most <see cref="MaxVertices"/> vertices each (GL indices here are
/// 16-bit), keeping triangles whole and in order, and putting each triangle in GL winding. Normals missing
/// from the mesh are computed here without touching the mesh. Runs when a mesh is first drawn or changed.
/// </summary>
internal static class MeshChunker
{
    public const int MaxVertices = 65535;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        // A chunk must hold at least one whole triangle, otherwise a flush could not make room for
        // the next one.
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var chunks = new List<MeshChunk>();
        Vector3[] verts = mesh.Vertices;
        int[] tris = mesh.Triangles;
        int vertexCount = verts.Length;
        // A mesh without vertices or a full triangle gives an empty list, so its GpuMesh has no
        // chunks to draw.
        if (vertexCount == 0 || tris.Length < 3) return chunks;

        // An attribute array counts only when it has one entry per vertex; any other length is
        // treated as absent.
        Vector3[] normals = mesh.Normals.Length == vertexCount ? mesh.Normals : SmoothNormals(verts, tris);
        Vector2[]? uv = mesh.UV.Length == vertexCount ? mesh.UV : null;
        EColor[]? colors = mesh.Colors.Length == vertexCount ? mesh.Colors : null;
        // A skinned mesh's colour attribute carries each vertex's bone and material slot instead (see SkinnedShader).
        byte[]? bones = mesh.BoneIndices.Length == vertexCount ? mesh.BoneIndices : null;
        byte[]? slots = mesh.MaterialSlots.Length == vertexCount ? mesh.MaterialSlots : null;

        // remap[v] = index of v in the current chunk + 1 when stamp[v] == current chunk number.
        var remap = new int[vertexCount];
        var stamp = new int[vertexCount];
        // Starts at 1 because a new stamp array is all zeros, so no vertex counts as placed yet.
        int chunkNo = 1;
        var used = new List<int>();
        var indices = new List<ushort>();

        int triangleCount = tris.Length / 3;
        for (int t = 0; t < triangleCount; t++)
        {
            int a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            // The cast to uint turns a negative index into a huge one, so one comparison catches
            // both ends of the range.
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                throw new InvalidOperationException($"Mesh '{mesh.Name}' has triangle {t} pointing past its {vertexCount} vertices.");
            // Counts the distinct vertices this triangle would add; corners 5, 5, 7 in an empty
            // chunk give 1 + 0 + 1 = 2.
            int fresh = (stamp[a] != chunkNo ? 1 : 0) + (stamp[b] != chunkNo && b != a ? 1 : 0) + (stamp[c] != chunkNo && c != a && c != b ? 1 : 0);
            // With a limit of 4 and 3 vertices used, a triangle adding 2 closes the chunk and
            // starts the next one whole.
            if (used.Count + fresh > maxVertices)
            {
                chunks.Add(Build(used, indices, verts, normals, uv, colors, bones, slots));
                used.Clear();
                indices.Clear();
                // Raising the number makes every stamp out of date at once, so neither array needs
                // clearing.
                chunkNo++;
            }
            var (p, q, r) = GlSpace.FrontFaceOrder(a, b, c);
            indices.Add(Local(p));
            indices.Add(Local(q));
            indices.Add(Local(r));
        }
        if (indices.Count > 0) chunks.Add(Build(used, indices, verts, normals, uv, colors, bones, slots));
        return chunks;

        // Gives the zero-based position of a mesh vertex in the current chunk, appending it on
        // first use; remap is meaningful only while the stamp matches.
        ushort Local(int v)
        {
            if (stamp[v] != chunkNo)
            {
                stamp[v] = chunkNo;
                used.Add(v);
                remap[v] = used.Count - 1;
            }
            return (ushort)remap[v];
        }
    }

    private static MeshChunk Build(List<int> used, List<ushort> indices, Vector3[] verts, Vector3[] normals, Vector2[]? uv, EColor[]? colors,
        byte[]? bones, byte[]? slots)
    {
        int n = used.Count;
        var pos = new float[n * 3];
        var nor = new float[n * 3];
        var tex = new float[n * 2];
        byte[]? col = colors != null || bones != null ? new byte[n * 4] : null;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            Vector3 p = verts[v];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            pos[3 * i] = p.X; pos[3 * i + 1] = p.Y; pos[3 * i + 2] = p.Z;
            Vector3 q = normals[v];
            nor[3 * i] = q.X; nor[3 * i + 1] = q.Y; nor[3 * i + 2] = q.Z;
            if (uv != null) { tex[2 * i] = uv[v].X; tex[2 * i + 1] = uv[v].Y; }
            // Bones win over colours: red holds the bone, green the slot or 0, and blue stays 0.
            if (bones != null)
            {
                col![4 * i] = bones[v];
                col[4 * i + 1] = slots != null ? slots[v] : (byte)0;
                col[4 * i + 3] = 255;
            }
            else if (col != null)
            {
                EColor c = colors![v];
                col[4 * i] = ToByte(c.R); col[4 * i + 1] = ToByte(c.G); col[4 * i + 2] = ToByte(c.B); col[4 * i + 3] = ToByte(c.A);
            }
        }
        return new MeshChunk { Positions = pos, Normals = nor, TexCoords = tex, Colors = col, Indices = indices.ToArray(), BoundsMin = min, BoundsMax = max };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Same rule as the engine's own: area-weighted, front faces clockwise in the left-handed space.
    private static Vector3[] SmoothNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            // The cross product is left unnormalised: its length is twice the triangle's area,
            // which does the weighting.
            Vector3 face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.NormalizedOrZero(n[i]);
        return n;
    }
}
