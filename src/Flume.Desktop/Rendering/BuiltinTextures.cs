/*
 * Computes small pictures in code, without image files. TryMake picks a size and a per-pixel
 * function by name, and Make runs that function over the grid to fill the byte array. The pixel
 * functions depend only on x and y, so a name gives the same picture each time. Nothing is cached
 * here, so each call computes and allocates anew.
 */
namespace Flume.Desktop.Rendering;

/// <summary>
/// Pictures the desktop makes itself, by name, for materials and images that name no texture of the game's
/// own: tileable, RGBA, rows from the top. Run once per name, when first used.
/// </summary>
internal static class BuiltinTextures
{
    /// <summary>The names this class can make.</summary>
    public static readonly string[] Names = ["white", "water", "checker", "stripes", "noise", "particle", "ring", "rounded"];

    /// <summary>Makes the picture called <paramref name="name"/>; false when there is none of that name.</summary>
    public static bool TryMake(string name, out int width, out int height, out byte[] rgba)
    {
        // Matching is exact and case-sensitive. A name added to Names needs a case here too, or it
        // falls to the default and returns false.
        switch (name)
        {
            case "white": return Make(4, 4, (_, _) => (255, 255, 255, 255), out width, out height, out rgba);
            case "water": return Make(256, 256, Water, out width, out height, out rgba);
            case "checker":
                // Squares are 32 pixels wide, so the tile holds two by two: pixel (40, 10) gives 1
                // + 0, which is odd, hence grey.
                return Make(64, 64, (x, y) => ((x / 32 + y / 32) % 2 == 0 ? (255, 255, 255, 255) : (200, 200, 200, 255)), out width, out height, out rgba);
            case "stripes":
                return Make(64, 64, (x, _) => (x < 32 ? (255, 255, 255, 255) : (215, 215, 215, 255)), out width, out height, out rgba);
            case "noise": return Make(128, 128, Noise, out width, out height, out rgba);
            case "particle": return Make(64, 64, Particle, out width, out height, out rgba);
            case "ring": return Make(64, 64, Ring, out width, out height, out rgba);
            case "rounded": return Make(64, 64, Rounded, out width, out height, out rgba);
            default:
                width = height = 0;
                rgba = [];
                return false;
        }
    }

    /// <summary>
    /// Pixel functions may return values outside 0 to 255; clamping here keeps the byte casts from
    /// wrapping.
    /// </summary>
    private static bool Make(int w, int h, Func<int, int, (int r, int g, int b, int a)> pixel, out int width, out int height, out byte[] rgba)
    {
        width = w;
        height = h;
        rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                int i = (y * w + x) * 4;
                rgba[i] = (byte)Math.Clamp(r, 0, 255);
                rgba[i + 1] = (byte)Math.Clamp(g, 0, 255);
                rgba[i + 2] = (byte)Math.Clamp(b, 0, 255);
                rgba[i + 3] = (byte)Math.Clamp(a, 0, 255);
            }
        return true;
    }

    // Light ripples with bright caustic lines; every term repeats over the 256-pixel tile.
    private static (int, int, int, int) Water(int x, int y)
    {
        // One full turn across the tile. The multipliers of u and v must stay whole numbers, or a
        // seam shows where tiles meet.
        const float k = MathF.PI * 2f / 256f;
        float u = x * k, v = y * k;
        float w = MathF.Sin(u * 3 + MathF.Sin(v * 2) * 1.3f) + MathF.Sin(v * 4 + MathF.Sin(u * 3) * 1.1f) + 0.6f * MathF.Sin((u + v) * 5);
        // Peaks at 1 where the inner sine crosses zero, and the sixth power thins the peak to a
        // line. Pixel (0, 0) has w = 0, so its shade is 205 + 50 = 255.
        float caustic = MathF.Pow(1f - MathF.Abs(MathF.Sin(w * 1.4f)), 6f);
        int shade = (int)(205 + 50 * caustic + 8 * w);
        return (shade - 10, shade, 255, 255);
    }

    /// <summary>
    /// Hashes the coordinates, relying on integer overflow wrapping, into a grey from 200 to 255.
    /// Neighbours are unrelated, so tile edges show no seam.
    /// </summary>
    private static (int, int, int, int) Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        int n = 200 + (int)((h ^ (h >> 16)) % 56);
        return (n, n, n, 255);
    }

    /// <summary>
    /// White dot whose alpha falls with the square of the distance from the centre: halfway out it
    /// is 63, and from the inscribed circle outwards 0.
    /// </summary>
    private static (int, int, int, int) Particle(int x, int y)
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Max(0f, 1f - d);
        return (255, 255, 255, (int)(255 * a * a));
    }

    /// <summary>
    /// White ring brightest at 0.8 of the half-width, fading to nothing 0.125 either side, so it
    /// spans 0.675 to 0.925 and stays inside the tile.
    /// </summary>
    private static (int, int, int, int) Ring(int x, int y)
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Max(0f, 1f - MathF.Abs(d - 0.8f) * 8f);
        return (255, 255, 255, (int)(255 * a));
    }

    // A rounded square, for panels and buttons that name it.
    private static (int, int, int, int) Rounded(int x, int y)
    {
        const float r = 14f;
        // Nearest point of the inner square from 14 to 50. Measuring from it rounds only the
        // corners: pixel (0, 32) is 13.5 away and opaque, while (0, 0) is about 19 away and clear.
        float cx = Math.Clamp(x + 0.5f, r, 64 - r), cy = Math.Clamp(y + 0.5f, r, 64 - r);
        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        // The half-pixel offset centres a one-pixel soft edge on the radius.
        return (255, 255, 255, (int)(255 * Math.Clamp(r - d + 0.5f, 0f, 1f)));
    }
}
