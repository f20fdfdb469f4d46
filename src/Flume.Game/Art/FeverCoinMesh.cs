using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>The fever coin's mesh: a flat golden disc facing along its z axis.</summary>
public static class FeverCoinMesh
{
    /// <summary>A flat cylinder about the z axis, <paramref name="radius"/> and <paramref name="thickness"/> in metres: two faces and a rim of flat-shaded quads.</summary>
    public static Mesh Disc(float radius, float thickness, int sides)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        float h = thickness * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, 0f, side * h));
            normals.Add(new Vector3(0f, 0f, side));
            for (int i = 0; i <= sides; i++)
            {
                vertices.Add(Rim(radius, i, sides, side * h));
                normals.Add(new Vector3(0f, 0f, side));
            }
            for (int i = 0; i < sides; i++) AddTriangle(triangles, vertices, normals, centre, centre + 1 + i, centre + 2 + i);
        }
        for (int i = 0; i < sides; i++)
        {
            int a = vertices.Count;
            Vector3 n = Vector3.Normalize(Rim(1f, i, sides, 0f) + Rim(1f, i + 1, sides, 0f));
            vertices.Add(Rim(radius, i, sides, -h));
            vertices.Add(Rim(radius, i + 1, sides, -h));
            vertices.Add(Rim(radius, i + 1, sides, h));
            vertices.Add(Rim(radius, i, sides, h));
            for (int k = 0; k < 4; k++) normals.Add(n);
            AddTriangle(triangles, vertices, normals, a, a + 1, a + 2);
            AddTriangle(triangles, vertices, normals, a, a + 2, a + 3);
        }
        return new Mesh("fever coin") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }

    private static Vector3 Rim(float radius, int i, int sides, float z)
    {
        float a = MathF.Tau * i / sides;
        return new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, z);
    }

    // Front faces are clockwise seen from outside: the face normal Cross(b − a, c − a) must point along the normals.
    private static void AddTriangle(List<int> triangles, List<Vector3> v, List<Vector3> n, int a, int b, int c)
    {
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
