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

    /// <summary>Registers the ground and icon of every theme with the world's render scene.</summary>
    public static void Register(World world, EnvironmentData data)
    {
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

    private static Texture Icon(string name, EnvironmentThemeData theme)
    {
        const int size = 96;
        var texture = new Texture(name, size, size);
        float horizon = size * 0.62f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Color c = y < horizon
                    ? Color.Lerp(theme.skyTop, theme.skyHorizon, y / horizon)
                    : Color.Lerp(theme.ground, theme.groundAlt, (y - horizon) / (size - horizon));
                float sx = x - size * 0.74f, sy = y - size * 0.24f;
                if (sx * sx + sy * sy < 90f) c = Color.Lerp(theme.sunColor, Color.White, 0.3f);
                if (InLandmark(theme.landmark, x, y, size, horizon)) c = theme.cliff;
                if (InLandmark(theme.landmark, x, y + 3, size, horizon) && !InLandmark(theme.landmark, x, y, size, horizon)) c = theme.accents[0];
                texture.SetPixel(x, y, c);
            }
        }
        texture.Changed();
        return texture;
    }

    // A silhouette of the theme's landmark standing on the horizon (y grows downwards here).
    private static bool InLandmark(Landmark landmark, int x, int y, int size, float horizon)
    {
        float u = x / (float)size, v = y / (float)size, h = horizon / size;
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
