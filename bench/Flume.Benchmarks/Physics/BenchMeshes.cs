using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Benchmarks.Physics;

internal static class BenchMeshes
{
    /// <summary>
    /// A closed tube wall along +z: <paramref name="along"/> × <paramref name="around"/> quads, two triangles each,
    /// its centre line swinging up to <paramref name="bend"/> units sideways.
    /// </summary>
    public static Mesh Tube(int along, int around, float radius, float length, float bend = 6f)
    {
        var verts = new Vector3[(along + 1) * around];
        for (int i = 0; i <= along; i++)
            for (int j = 0; j < around; j++)
            {
                float a = MathF.Tau * j / around;
                float x = bend * MathF.Sin(i * 0.05f);
                verts[i * around + j] = new Vector3(x + radius * MathF.Cos(a), radius * MathF.Sin(a), length * i / along);
            }
        var tris = new int[along * around * 6];
        int k = 0;
        for (int i = 0; i < along; i++)
            for (int j = 0; j < around; j++)
            {
                int a = i * around + j, b = i * around + (j + 1) % around;
                int c = a + around, d = b + around;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        return new Mesh("tube") { Vertices = verts, Triangles = tris };
    }
}
