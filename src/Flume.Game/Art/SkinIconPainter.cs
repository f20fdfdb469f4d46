using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using static Flume.Game.Art.HumanoidRig;

namespace Flume.Game.Art;

/// <summary>
/// Paints a skin's icon from its own figure: a head-and-shoulders portrait seen a little from the side, drawn by a
/// small depth-buffered rasteriser into a picture with a clear background. Runs once per skin as the scene is built.
/// </summary>
public static class SkinIconPainter
{
    /// <summary>Width and height of an icon, pixels.</summary>
    public const int Size = 128;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, 0.6f, 0.7f));

    /// <summary>The portrait of <paramref name="figure"/> as a texture named <paramref name="name"/>.</summary>
    public static Texture Paint(SkinFigure figure, string name)
    {
        var texture = new Texture(name, Size, Size);
        var depth = new float[Size * Size];
        Array.Fill(depth, float.MaxValue);

        // The bones at rest are only moved, not turned: a vertex's place is its bone's place plus its own.
        var bonePlaces = new Vector3[Count];
        for (int i = 0; i < Count; i++)
            bonePlaces[i] = figure.RestPositions[i] + (Parents[i] >= 0 ? bonePlaces[Parents[i]] : Vector3.Zero);

        float top = figure.HeadHeight + 0.06f;
        float bottom = figure.HeadBaseHeight - 0.3f;
        float span = top - bottom;
        var centre = new Vector3(0f, (top + bottom) * 0.5f, 0f);
        var view = Mathx.Euler(8f, 155f, 0f); // looking back at the face, a little from above and from its right
        var toView = Quaternion.Inverse(view);

        Vector3 Project(Vector3 world)
        {
            Vector3 v = Vector3.Transform(world - centre, toView);
            float scale = Size / (span * 1.15f);
            return new Vector3(Size * 0.5f + v.X * scale, Size * 0.5f - v.Y * scale, v.Z);
        }

        var body = figure.Body;
        DrawMesh(texture, depth, body, i => bonePlaces[body.BoneIndices[i]], i => figure.Materials[body.MaterialSlots[i]].Color, Project);
        foreach (var part in figure.OwnParts)
            DrawMesh(texture, depth, part.Mesh, _ => bonePlaces[part.Bone], _ => part.Material.Color, Project);
        texture.Changed();
        return texture;
    }

    private static void DrawMesh(Texture texture, float[] depth, Mesh mesh, Func<int, Vector3> offset, Func<int, Color> colour, Func<Vector3, Vector3> project)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            Vector3 pa = project(v[a] + offset(a)), pb = project(v[b] + offset(b)), pc = project(v[c] + offset(c));
            Vector3 normal = Vector3.Normalize(n[a] + n[b] + n[c]);
            float light = 0.42f + 0.58f * MathF.Max(0f, Vector3.Dot(normal, LightDirection));
            Color col = colour(a);
            Fill(texture, depth, pa, pb, pc, new Color(col.R * light, col.G * light, col.B * light, 1f));
        }
    }

    // Fills a screen triangle, nearer (smaller z) pixels winning; both windings are filled (the depth sorts them out).
    private static void Fill(Texture texture, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * Size + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                texture.SetPixel(x, y, color);
            }
        }
    }
}
