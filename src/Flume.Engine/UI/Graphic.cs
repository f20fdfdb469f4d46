using Flume.Engine.Rendering;

namespace Flume.Engine.UI;

/// <summary>Something the renderer draws in an object's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Colour set by the game or the layout.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the rectangle takes pointer events (and blocks them from what lies below).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Multiplier set by a button, toggle or slider that uses this graphic (white otherwise).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> × <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle of this object, or null for a plain object that covers its parent.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
