using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Desktop.Demo;

/// <summary>Meshes of the renderer demo, built in engine space with front faces the engine's way round.</summary>
internal static class DemoMeshes
{
    /// <summary>A UV sphere with its front faces outward.</summary>
    public static Mesh Sphere(float radius, int rings, int segments)
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, theta = u * MathF.PI * 2f;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
                uv.Add(new Vector2(u, v));
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                AddFacing(tris, verts, a, b, c, (verts[a] + verts[b] + verts[c]) / 3f);
                AddFacing(tris, verts, b, d, c, (verts[b] + verts[d] + verts[c]) / 3f);
            }
        return Finish("sphere", verts, uv, tris, null);
    }

    /// <summary>A flat square in the xz plane facing up, <paramref name="size"/> units across, texture once across it.</summary>
    public static Mesh Plane(float size, int cells)
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                verts.Add(new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size));
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        var tris = new List<int>();
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                AddFacing(tris, verts, a, b, c, Mathx.Up);
                AddFacing(tris, verts, b, d, c, Mathx.Up);
            }
        return Finish("plane", verts, uv, tris, null);
    }

    /// <summary>
    /// An open channel swept along <paramref name="path"/>: a circular arc of <paramref name="spanDegrees"/>
    /// around the bottom, its front faces toward the centre line (the side a rider sees). Stripes run along it.
    /// </summary>
    public static Mesh HalfPipe(IReadOnlyList<Vector3> path, float radius, float spanDegrees, int around)
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        float along = 0;
        for (int i = 0; i < path.Count; i++)
        {
            Vector3 fwd = Vector3.Normalize(path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)]);
            Vector3 right = Vector3.Normalize(Vector3.Cross(Mathx.Up, fwd));
            Vector3 up = Vector3.Cross(fwd, right);
            if (i > 0) along += Vector3.Distance(path[i], path[i - 1]);
            for (int k = 0; k <= around; k++)
            {
                float a = (k / (float)around - 0.5f) * spanDegrees * (MathF.PI / 180f);
                verts.Add(path[i] + (right * MathF.Sin(a) - up * MathF.Cos(a)) * radius);
                uv.Add(new Vector2(k / (float)around * 4f, along / (radius * 2f)));
                float shade = 0.85f + 0.15f * MathF.Cos(a * 3f);
                colors.Add(new Color(shade, shade, shade));
            }
        }
        var tris = new List<int>();
        int row = around + 1;
        for (int i = 0; i + 1 < path.Count; i++)
            for (int k = 0; k < around; k++)
            {
                int a = i * row + k, b = a + 1, c = a + row, d = c + 1;
                AddFacing(tris, verts, a, b, c, path[i] - verts[a]);
                AddFacing(tris, verts, b, d, c, path[i] - verts[b]);
            }
        return Finish("half-pipe", verts, uv, tris, colors);
    }

    // Adds a triangle wound (clockwise from the front, the engine's way) so that its front faces along `wantNormal`.
    private static void AddFacing(List<int> tris, List<Vector3> v, int a, int b, int c, Vector3 wantNormal)
    {
        Vector3 n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(n, wantNormal) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<Vector2> uv, List<int> tris, List<Color>? colors)
    {
        var m = new Mesh(name) { Vertices = verts.ToArray(), Triangles = tris.ToArray(), UV = uv.ToArray() };
        if (colors != null) m.Colors = colors.ToArray();
        m.RecalculateNormals();
        return m;
    }
}
