using System.Numerics;

namespace Flume.Desktop.Rendering;

/// <summary>Overlap tests between shapes on screen (pixels), free of the graphics library so they test headless.</summary>
internal static class ScreenOverlap
{
    /// <summary>True when the rectangle at <paramref name="min"/> of <paramref name="size"/> and the disc of <paramref name="radius"/> round <paramref name="centre"/> overlap.</summary>
    public static bool BoxMeetsDisc(Vector2 min, Vector2 size, Vector2 centre, float radius)
    {
        Vector2 nearest = Vector2.Clamp(centre, min, min + size);
        return Vector2.DistanceSquared(centre, nearest) < radius * radius;
    }
}
