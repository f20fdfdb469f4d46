using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Game.Art;

namespace Flume.Game.Race;

/// <summary>
/// The small pictures of the race display, drawn once into textures of the scene: a coin, a crown, a marker
/// triangle, a ribbon, a knock-out star and a play sign. All but the coin are white, to be tinted by the image.
/// </summary>
public static class RaceIcons
{
    public const string Coin = "race-coin";
    public const string Crown = "race-crown";
    public const string Marker = "race-marker";
    public const string Ribbon = "race-ribbon";
    public const string Star = "race-star";
    public const string Play = "race-play";

    /// <summary>
    /// Adds every picture to the world's render scene (once per world); a world nothing draws
    /// (<see cref="World.IsDrawn"/> false) gets none, as only the renderer reads them.
    /// </summary>
    public static void Register(World world)
    {
        if (!world.IsDrawn) return;
        var scene = RenderScene.Of(world);
        if (scene.Textures.ContainsKey(Coin)) return;
        // Painted larger than they are ever shown: the renderer scales them down smoothly.
        scene.AddTexture(IconPainter.Paint(Coin, 96, 96, CoinPixel));
        scene.AddTexture(IconPainter.Paint(Crown, 96, 72, IconPainter.Shape(CrownCoverage)));
        scene.AddTexture(IconPainter.Paint(Marker, 48, 48, IconPainter.Shape(MarkerCoverage)));
        scene.AddTexture(IconPainter.Paint(Ribbon, 256, 64, IconPainter.Shape(RibbonCoverage)));
        scene.AddTexture(IconPainter.Paint(Star, 96, 96, IconPainter.Shape(StarCoverage)));
        scene.AddTexture(IconPainter.Paint(Play, 96, 96, IconPainter.Shape(PlayCoverage)));
    }

    private static Color CoinPixel(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.48f) return Color.Clear;
        var rim = new Color(0.85f, 0.55f, 0.08f);
        var face = new Color(1f, 0.8f, 0.2f);
        var shine = new Color(1f, 0.95f, 0.6f);
        if (r > 0.38f) return rim;
        // A raised bar across the face and a highlight towards the top left.
        if (MathF.Abs(dx) < 0.07f && MathF.Abs(dy) < 0.22f) return rim;
        return dx + dy < -0.25f ? shine : face;
    }

    private static bool CrownCoverage(float u, float v)
    {
        if (v > 0.72f && v < 0.95f && u > 0.08f && u < 0.92f) return true;
        // Three points rising from the band, each tipped with a ball.
        for (int i = 0; i < 3; i++)
        {
            float cx = 0.18f + 0.32f * i;
            float top = i == 1 ? 0.12f : 0.25f;
            float half = 0.16f * (v - top) / (0.75f - top);
            if (v >= top && v <= 0.75f && MathF.Abs(u - cx) <= half) return true;
            float bx = u - cx, by = (v - top + 0.02f) * 0.75f;
            if (bx * bx + by * by < 0.006f) return true;
        }
        return false;
    }

    private static bool MarkerCoverage(float u, float v) => v > 0.15f && v < 0.9f && MathF.Abs(u - 0.5f) < 0.45f * (v - 0.15f) / 0.75f;

    private static bool RibbonCoverage(float u, float v)
    {
        if (v < 0.1f || v > 0.9f) return false;
        // Swallow-tail notches at both ends.
        float notch = 0.09f * (1f - 2f * MathF.Abs(v - 0.5f) / 0.8f);
        return u > notch && u < 1f - notch;
    }

    private static bool StarCoverage(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        float edge = 0.3f + 0.17f * MathF.Cos(8f * a);
        return r < edge;
    }

    private static bool PlayCoverage(float u, float v) => u > 0.25f && u < 0.85f && MathF.Abs(v - 0.5f) < 0.4f * (0.85f - u) / 0.6f;
}
