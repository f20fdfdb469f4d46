using System.Numerics;

namespace Flume.Desktop.Overlays;

/// <summary>Where the cross-promotion card sits, free of the graphics library so that it tests headless.</summary>
internal static class CrossPromoLayout
{
    /// <summary>
    /// Top of the card at rest, in overlay units (pixels at a 720-pixel short side). The menu's coin balance ends
    /// 120 of its 1080 canvas units down the short side at most, that is 80 overlay units; the card bobs 6 either way.
    /// </summary>
    public const float Top = 100f;

    /// <summary>Side of the square card, overlay units.</summary>
    public const float Side = 132f;

    /// <summary>The card's top-left corner in pixels for the overlay scale <paramref name="scale"/> and its bob, -1 to 1.</summary>
    public static Vector2 Corner(float scale, float bob) => new(12f * scale, (Top + 6f * bob) * scale);
}
