using System.Numerics;

namespace Flume.Engine.Rendering;

/// <summary>
/// How much of a thing right in front of the lens is drawn. A fade (x, y) holds distances from the eye in world
/// units: nearer than x the thing is not drawn, from x to y it fades in, beyond y it is drawn whole; (0, 0) never
/// fades.
/// </summary>
public static class LensFade
{
    /// <summary>The share drawn, 0 to 1, at <paramref name="distance"/> world units from the eye.</summary>
    public static float Alpha(Vector2 fade, float distance)
    {
        if (!(fade.Y > 0f)) return 1f;
        if (distance <= fade.X) return 0f;
        return fade.Y > fade.X ? Math.Clamp((distance - fade.X) / (fade.Y - fade.X), 0f, 1f) : 1f;
    }
}
