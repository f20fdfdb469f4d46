using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Game.Track;

/// <summary>
/// Builds a segment's meshes from its centre line, once per segment type (instances share them): the visible
/// tube (an open U-shaped channel with a rim, or a closed 360 tube), the water strip along an open channel's
/// bottom, and the inner surface the placement rays hit. Texture v runs along the tube in whole repeats per
/// segment, so a scrolling offset shows the water flowing without a seam at the joints.
/// </summary>
public static class TubeMeshBuilder
{
    /// <summary>Largest vertex count of one visible mesh (16-bit indices on the desktop's GL path).</summary>
    public const int MaxVerticesPerMesh = 65535;

    private enum NormalKind { Inward, Outward, AlongIncreasingAngle, AlongDecreasingAngle }

    // A row of points across the tube at one radius; angles in degrees from the bottom, positive towards the right.
    private readonly record struct Strip(float[] Angles, float Radius, NormalKind Normal);

    /// <summary>The visible tube, split into meshes of at most <paramref name="maxVertices"/> vertices each.</summary>
    public static List<Mesh> BuildVisual(TubeShape shape, TubeProfileData profile, int maxVertices = MaxVerticesPerMesh)
    {
        float r = profile.radius, outer = profile.radius + profile.wallThickness;
        Strip[] strips;
        if (shape.Is360)
        {
            strips = new[]
            {
                new Strip(Fan(-180f, 180f, profile.sides), r, NormalKind.Inward),
                new Strip(Fan(180f, -180f, profile.sides), outer, NormalKind.Outward),
            };
        }
        else
        {
            float rim = profile.rimAngle;
            strips = new[]
            {
                new Strip(Fan(-rim, rim, profile.sides), r, NormalKind.Inward),
                new Strip(new[] { rim, rim }, 0f, NormalKind.AlongIncreasingAngle),
                new Strip(Fan(rim, -rim, profile.sides), outer, NormalKind.Outward),
                new Strip(new[] { -rim, -rim }, 0f, NormalKind.AlongDecreasingAngle),
            };
        }
        return Build(shape, profile, strips, shape.Name + " tube", maxVertices);
    }

    /// <summary>
    /// The profile of the coarse stand-in drawn for far tubes: facets about three times as wide (a closed tube spreads
    /// its sides round the whole circle, so it keeps half of them) and rings three times as far apart. Only the look
    /// changes; the collider keeps the full profile.
    /// </summary>
    public static TubeProfileData FarProfile(TubeProfileData profile, bool closed)
    {
        var far = profile.Copy();
        far.sides = closed ? Math.Max(6, profile.sides / 2) : Math.Max(4, profile.sides / 3);
        far.ringSpacing = profile.ringSpacing * 3f;
        return far;
    }

    /// <summary>The water strip of an open channel; empty for a 360 tube or when the profile has none.</summary>
    public static List<Mesh> BuildWater(TubeShape shape, TubeProfileData profile, int maxVertices = MaxVerticesPerMesh)
    {
        if (shape.Is360 || profile.waterAngle <= 0f) return new List<Mesh>();
        var strip = new Strip(Fan(-profile.waterAngle, profile.waterAngle, 4), profile.radius - profile.waterLift, NormalKind.Inward);
        return Build(shape, profile, new[] { strip }, shape.Name + " water", maxVertices);
    }

    /// <summary>The inner surface alone, for the mesh collider the placement rays are cast against (laid out as <see cref="TubeSurface"/> reads it).</summary>
    public static Mesh BuildCollider(TubeShape shape, TubeProfileData profile)
    {
        float half = ColliderHalfAngle(shape, profile);
        var strip = new Strip(Fan(-half, half, profile.colliderSides), profile.radius, NormalKind.Inward);
        return Build(shape, profile, new[] { strip }, shape.Name + " collider", int.MaxValue)[0];
    }

    /// <summary>How far round from the bottom the collider surface reaches on each side, degrees.</summary>
    public static float ColliderHalfAngle(TubeShape shape, TubeProfileData profile) => shape.Is360 ? 180f : profile.rimAngle;

    /// <summary>Rings of vertices along a segment: one every ring spacing or so, both ends included.</summary>
    public static int RingCount(TubeShape shape, TubeProfileData profile)
        => Math.Max(1, (int)MathF.Round(shape.Length / profile.ringSpacing)) + 1;

    private static float[] Fan(float from, float to, int segments)
    {
        var a = new float[segments + 1];
        for (int i = 0; i <= segments; i++) a[i] = from + (to - from) * i / segments;
        return a;
    }

    private static List<Mesh> Build(TubeShape shape, TubeProfileData profile, Strip[] strips, string name, int maxVertices)
    {
        float length = shape.Length;
        int rings = RingCount(shape, profile);
        float repeats = MathF.Max(1f, MathF.Round(length / profile.textureLength));
        int perRing = 0;
        foreach (var s in strips) perRing += s.Angles.Length;
        int ringsPerMesh = Math.Max(2, maxVertices / perRing);

        var meshes = new List<Mesh>();
        for (int first = 0; first < rings - 1; first += ringsPerMesh - 1)
        {
            int last = Math.Min(rings - 1, first + ringsPerMesh - 1);
            meshes.Add(BuildChunk(shape, profile, strips, first, last, rings, perRing, repeats, $"{name} {meshes.Count}"));
        }
        return meshes;
    }

    private static Mesh BuildChunk(TubeShape shape, TubeProfileData profile, Strip[] strips, int first, int last,
        int rings, int perRing, float repeats, string name)
    {
        int ringCount = last - first + 1;
        var vertices = new Vector3[ringCount * perRing];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        float length = shape.Length;
        float inner = profile.radius, outer = profile.radius + profile.wallThickness;

        for (int ri = 0; ri < ringCount; ri++)
        {
            float d = length * (first + ri) / (rings - 1);
            shape.SampleAt(d, out Vector3 c, out _, out Vector3 right, out Vector3 up);
            float v = repeats * d / length;
            int k = ri * perRing;
            foreach (var s in strips)
            {
                for (int j = 0; j < s.Angles.Length; j++, k++)
                {
                    float a = s.Angles[j] * (MathF.PI / 180f);
                    Vector3 radial = MathF.Sin(a) * right - MathF.Cos(a) * up;
                    Vector3 along = MathF.Cos(a) * right + MathF.Sin(a) * up;
                    // A rim strip runs from the inner to the outer surface at one angle.
                    float radius = s.Radius > 0f ? s.Radius : j == 0 ? inner : outer;
                    vertices[k] = c + radial * radius;
                    normals[k] = s.Normal switch
                    {
                        NormalKind.Inward => -radial,
                        NormalKind.Outward => radial,
                        NormalKind.AlongIncreasingAngle => along,
                        _ => -along,
                    };
                    uv[k] = new Vector2(s.Angles.Length > 1 ? (float)j / (s.Angles.Length - 1) : 0f, v);
                }
            }
        }

        var triangles = new List<int>((ringCount - 1) * perRing * 6);
        for (int ri = 0; ri < ringCount - 1; ri++)
        {
            int offset = 0;
            foreach (var s in strips)
            {
                for (int j = 0; j < s.Angles.Length - 1; j++)
                {
                    int a = ri * perRing + offset + j, b = a + 1, c = b + perRing, d = a + perRing;
                    AddQuad(triangles, vertices, normals, a, b, c, d);
                }
                offset += s.Angles.Length;
            }
        }

        var mesh = new Mesh(name)
        {
            Vertices = vertices,
            Normals = normals,
            UV = uv,
            Triangles = triangles.ToArray(),
        };
        return mesh;
    }

    // Front faces are wound so that (b - a) x (c - a) points along the surface normal.
    private static void AddQuad(List<int> tris, Vector3[] v, Vector3[] n, int a, int b, int c, int d)
    {
        Vector3 normal = n[a] + n[b] + n[c] + n[d];
        Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (face.LengthSquared() < 1e-12f) face = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            tris.Add(a); tris.Add(b); tris.Add(c);
            tris.Add(a); tris.Add(c); tris.Add(d);
        }
        else
        {
            tris.Add(a); tris.Add(c); tris.Add(b);
            tris.Add(a); tris.Add(d); tris.Add(c);
        }
    }
}
