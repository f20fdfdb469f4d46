using System.Collections.Concurrent;
using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>
/// Paints interface pictures from a colour function of (u, v) in 0..1 (from the top-left corner), large and with
/// 3 × 3 samples per pixel, so their edges stay smooth when the renderer scales them down (mip-mapped) to any
/// window size. The pixels of a key and size are painted once per process and copied into each world's texture.
/// </summary>
public static class IconPainter
{
    /// <summary>Samples per pixel along each axis.</summary>
    public const int Samples = 3;

    private static readonly ConcurrentDictionary<(string key, int w, int h), byte[]> Painted = new();

    /// <summary>
    /// A <paramref name="w"/> × <paramref name="h"/> texture called <paramref name="name"/> painted by
    /// <paramref name="pixel"/>. <paramref name="key"/> (the name when not given) names what the function draws:
    /// a picture whose look depends on level data passes a key that holds that data.
    /// </summary>
    public static Texture Paint(string name, int w, int h, Func<float, float, Color> pixel, string? key = null)
    {
        var pixels = Painted.GetOrAdd((key ?? name, w, h), k => PaintPixels(k.w, k.h, pixel));
        var texture = new Texture(name, w, h);
        pixels.CopyTo(texture.Pixels, 0);
        texture.Changed();
        return texture;
    }

    /// <summary>A colour function that is white inside the shape and clear outside it.</summary>
    public static Func<float, float, Color> Shape(Func<float, float, bool> inside) =>
        (u, v) => inside(u, v) ? Color.White : Color.Clear;

    private static byte[] PaintPixels(int w, int h, Func<float, float, Color> pixel)
    {
        var scratch = new Texture("painting", w, h);
        const float step = 1f / Samples;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Colours are summed weighted by their cover, so a shape's edge fades out instead of darkening.
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var c = pixel((x + (sx + 0.5f) * step) / w, (y + (sy + 0.5f) * step) / h);
                sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
            float a = sum.W / (Samples * Samples);
            scratch.SetPixel(x, y, a > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, a) : Color.Clear);
        }
        return scratch.Pixels;
    }
}
