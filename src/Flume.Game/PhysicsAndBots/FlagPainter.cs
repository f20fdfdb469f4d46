using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Game.PhysicsAndBots;

/// <summary>Draws the bots' flags into small pictures: stripes, then an emblem, with a one-pixel dark border.</summary>
public static class FlagPainter
{
    /// <summary>Size of a flag picture, pixels.</summary>
    public const int Width = 48, Height = 32;

    /// <summary>Prefix of the flags' picture names.</summary>
    public const string NamePrefix = "flag:";

    private static readonly Color Border = new(0.1f, 0.1f, 0.12f);

    /// <summary>The picture name of <paramref name="flag"/>.</summary>
    public static string PictureName(FlagData flag) => NamePrefix + flag.name;

    /// <summary>Paints <paramref name="flag"/> into a new picture named <see cref="PictureName"/>.</summary>
    public static Texture Paint(FlagData flag)
    {
        var texture = new Texture(PictureName(flag), Width, Height);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) texture.SetPixel(x, y, PixelAt(flag, x, y));
        }
        texture.Changed();
        return texture;
    }

    /// <summary>The colour of pixel (<paramref name="x"/>, <paramref name="y"/>), rows from the top.</summary>
    public static Color PixelAt(FlagData flag, int x, int y)
    {
        if (x == 0 || y == 0 || x == Width - 1 || y == Height - 1) return Border;
        // Pixel centres in 0..1 across and down.
        float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
        if (InEmblem(flag.emblem, u, v)) return flag.emblemColor;
        int n = flag.colors.Count;
        float along = flag.vertical ? u : v;
        int stripe = Math.Min(n - 1, (int)(along * n));
        return flag.colors[stripe];
    }

    private static bool InEmblem(FlagData.Emblem emblem, float u, float v)
    {
        // Emblem space: the flag's centre at 0, heights in units of the flag's height.
        float aspect = (float)Width / Height;
        float cx = (u - 0.5f) * aspect, cy = v - 0.5f;
        switch (emblem)
        {
            case FlagData.Emblem.Disc:
                return cx * cx + cy * cy <= 0.25f * 0.25f;
            case FlagData.Emblem.Ring:
            {
                float r2 = cx * cx + cy * cy;
                return r2 <= 0.3f * 0.3f && r2 >= 0.18f * 0.18f;
            }
            case FlagData.Emblem.Cross:
            {
                // Set towards the hoist, as a bar across and a bar down.
                float bx = (u - 0.36f) * aspect;
                return MathF.Abs(bx) <= 0.09f || MathF.Abs(cy) <= 0.09f;
            }
            case FlagData.Emblem.Saltire:
            {
                float d1 = MathF.Abs(v - u), d2 = MathF.Abs(v - (1f - u));
                return d1 <= 0.08f || d2 <= 0.08f;
            }
            case FlagData.Emblem.Triangle:
                // From the hoist, its point halfway across.
                return u <= 0.45f * (1f - MathF.Abs(v - 0.5f) * 2f);
            case FlagData.Emblem.Diamond:
                return MathF.Abs(u - 0.5f) * 2f + MathF.Abs(v - 0.5f) * 2f <= 0.8f;
            case FlagData.Emblem.Star:
                return InStar(cx, cy, 0.3f, 0.13f);
            default:
                return false;
        }
    }

    // A five-pointed star of outer radius ro and inner radius ri, a point up (v grows downwards).
    private static bool InStar(float x, float y, float ro, float ri)
    {
        var p = new Vector2(x, -y);
        float r = p.Length();
        if (r > ro) return false;
        if (r <= ri) return true;
        float half = MathF.PI / 5f; // from a point to the next notch
        float a = MathF.Atan2(p.X, p.Y); // 0 towards the top point
        float m = ((a % (2f * half)) + 2f * half) % (2f * half); // 0 at a point, up to one point spacing
        float phi = MathF.Min(m, 2f * half - m); // angle to the nearest point, 0..half
        // Inside when the pixel lies on the centre's side of the edge from the point (0, ro) to the notch.
        var q = new Vector2(MathF.Sin(phi) * r, MathF.Cos(phi) * r);
        var tip = new Vector2(0f, ro);
        var notch = new Vector2(MathF.Sin(half) * ri, MathF.Cos(half) * ri);
        Vector2 edge = notch - tip, toQ = q - tip;
        return edge.X * toQ.Y - edge.Y * toQ.X <= 0f;
    }
}
