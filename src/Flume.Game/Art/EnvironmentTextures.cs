using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.Rendering;
using Landmark = Flume.Game.Data.EnvironmentThemeData.Landmark;
using Flume.Game.Data;

namespace Flume.Game.Art;

/// <summary>
/// The pictures the environments make for themselves: each theme's ground (two colours in soft patches, tiling) and
/// its map icon (its sky, sun, plain and landmark). Made once per world when the content is built.
/// </summary>
public static class EnvironmentTextures
{
    /// <summary>Name of environment <paramref name="index"/>'s ground texture.</summary>
    public static string GroundName(int index) => "env-ground-" + index;

    /// <summary>Name of environment <paramref name="index"/>'s icon.</summary>
    public static string IconName(int index) => "env-icon-" + index;

    /// <summary>
    /// Registers the ground and icon of every theme with the world's render scene; a world nothing draws
    /// (<see cref="World.IsDrawn"/> false) gets none, as only the renderer reads them.
    /// </summary>
    public static void Register(World world, EnvironmentData data)
    {
        if (!world.IsDrawn) return;
        var scene = RenderScene.Of(world);
        for (int i = 0; i < data.environments.Count; i++)
        {
            scene.AddTexture(Ground(GroundName(i), data.environments[i], i));
            scene.AddTexture(Icon(IconName(i), data.environments[i]));
        }
    }

    // Value noise on a wrapping 8 × 8 lattice, so the texture tiles without seams.
    private static Texture Ground(string name, EnvironmentThemeData theme, int seed)
    {
        const int size = 64, cells = 8;
        var random = new GameRandom(0x5EED + seed);
        var lattice = new float[cells, cells];
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++) lattice[x, y] = random.Value;
        var texture = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x * cells / (float)size, fy = y * cells / (float)size;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = Mathx.SmoothStep(0f, 1f, fx - x0), ty = Mathx.SmoothStep(0f, 1f, fy - y0);
                float top = Mathx.Lerp(lattice[x0 % cells, y0 % cells], lattice[(x0 + 1) % cells, y0 % cells], tx);
                float bottom = Mathx.Lerp(lattice[x0 % cells, (y0 + 1) % cells], lattice[(x0 + 1) % cells, (y0 + 1) % cells], tx);
                float n = Mathx.Lerp(top, bottom, ty);
                float grain = ((x * 7 + y * 13) % 5) * 0.012f;
                var c = Color.Lerp(theme.ground, theme.groundAlt, Mathx.SmoothStep(0f, 1f, (n - 0.35f) * 2.2f));
                texture.SetPixel(x, y, c * (0.97f + grain));
            }
        }
        texture.Changed();
        return texture;
    }

    // Sky over a plain, the sun and the landmark with a lit rim, painted large and smooth (the map and the progress bar
    // show it at many sizes).
    private static Texture Icon(string name, EnvironmentThemeData theme)
    {
        const int size = 128;
        const float horizon = 0.62f;
        string key = $"{name}:{theme.landmark}:{theme.skyTop}:{theme.skyHorizon}:{theme.ground}:{theme.groundAlt}:{theme.sunColor}:{theme.cliff}:{theme.accents[0]}";
        return IconPainter.Paint(name, size, size, (u, v) =>
        {
            Color c = v < horizon
                ? Color.Lerp(theme.skyTop, theme.skyHorizon, v / horizon)
                : Color.Lerp(theme.ground, theme.groundAlt, (v - horizon) / (1f - horizon));
            float sx = u - 0.74f, sy = v - 0.24f;
            if (sx * sx + sy * sy < 0.0098f) c = Color.Lerp(theme.sunColor, Color.White, 0.3f);
            bool inside = InLandmark(theme.landmark, u, v, horizon);
            if (inside) c = theme.cliff;
            else if (InLandmark(theme.landmark, u, v + 0.031f, horizon)) c = theme.accents[0];
            return c;
        }, key);
    }

    // A silhouette of the theme's landmark standing on the horizon (y grows downwards here).
    private static bool InLandmark(Landmark landmark, float u, float v, float h)
    {
        switch (landmark)
        {
            case Landmark.Volcano:
                return v < h && v > h - 0.38f + 1.3f * MathF.Max(0f, MathF.Abs(u - 0.38f) - 0.06f) && MathF.Abs(u - 0.38f) < 0.34f;
            case Landmark.Mesa:
                return v < h && ((MathF.Abs(u - 0.3f) < 0.14f && v > h - 0.3f) || (MathF.Abs(u - 0.62f) < 0.08f && v > h - 0.2f));
            case Landmark.Mountain:
                return v < h && v > h - 0.45f + 1.4f * MathF.Abs(u - 0.42f);
            case Landmark.Skyscraper:
                return v < h && ((MathF.Abs(u - 0.22f) < 0.07f && v > h - 0.42f) || (MathF.Abs(u - 0.4f) < 0.08f && v > h - 0.55f)
                    || (MathF.Abs(u - 0.58f) < 0.06f && v > h - 0.32f));
            default:
            {
                float du = u - 0.38f, dv = v - (h - 0.36f);
                return (v < h && MathF.Abs(du) < 0.06f && v > h - 0.3f) || du * du + dv * dv < 0.018f;
            }
        }
    }
}
