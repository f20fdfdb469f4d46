using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Engine.Tests.Physics;

public static class TestMeshes
{
    /// <summary>A closed tube wall along +z: <paramref name="along"/> × <paramref name="around"/> quads, two triangles each.</summary>
    public static Mesh Tube(int along, int around, float radius, float length)
    {
        var verts = new Vector3[(along + 1) * around];
        for (int i = 0; i <= along; i++)
            for (int j = 0; j < around; j++)
            {
                float a = MathF.Tau * j / around;
                // A gentle wobble so that the triangles are not all alike.
                float r = radius * (1f + 0.05f * MathF.Sin(3f * a + i * 0.3f));
                verts[i * around + j] = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), length * i / along);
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

    /// <summary>A flat square floor of two triangles at y = 0, centred on the origin.</summary>
    public static Mesh Floor(float size)
    {
        float h = size / 2f;
        return new Mesh("floor")
        {
            Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }
}
