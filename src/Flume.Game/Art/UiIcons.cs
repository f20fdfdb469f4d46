using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Art;

/// <summary>The menu's own pictures, white to be tinted by the image: the settings gear and the map's tick.</summary>
public static class UiIcons
{
    /// <summary>An eight-toothed gear with a hole.</summary>
    public const string Gear = "ui-gear";

    /// <summary>A tick mark.</summary>
    public const string Check = "ui-check";

    /// <summary>
    /// Adds every picture to the world's render scene (once per world); a world nothing draws
    /// (<see cref="World.IsDrawn"/> false) gets none, as only the renderer reads them.
    /// </summary>
    public static void Register(World world)
    {
        if (!world.IsDrawn) return;
        var scene = RenderScene.Of(world);
        if (scene.Textures.ContainsKey(Gear)) return;
        scene.AddTexture(IconPainter.Paint(Gear, 160, 160, IconPainter.Shape(GearCoverage)));
        scene.AddTexture(IconPainter.Paint(Check, 96, 96, IconPainter.Shape(CheckCoverage)));
    }

    // Two strokes with round ends: a short one down to the corner, a long one up to the right.
    private static bool CheckCoverage(float u, float v)
    {
        const float half = 0.085f;
        return Near(u, v, 0.16f, 0.52f, 0.40f, 0.76f, half) || Near(u, v, 0.40f, 0.76f, 0.86f, 0.22f, half);
    }

    private static bool Near(float u, float v, float ax, float ay, float bx, float by, float half)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = u - (ax + t * dx), ey = v - (ay + t * dy);
        return ex * ex + ey * ey < half * half;
    }

    // Teeth slightly narrower at their tips than at the body, a round body and a hole in the middle.
    private static bool GearCoverage(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r < 0.15f || r > 0.48f) return false;
        if (r < 0.36f) return true;
        float sector = (MathF.Atan2(dy, dx) / (2f * MathF.PI) * 8f + 8.25f) % 1f;
        float halfWidth = 0.24f - 0.35f * (r - 0.36f);
        return MathF.Abs(sector - 0.5f) < halfWidth;
    }
}
