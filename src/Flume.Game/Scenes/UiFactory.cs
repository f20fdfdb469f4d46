using System.Numerics;
using Flume.Engine;
using Flume.Engine.Rendering;
using Flume.Engine.UI;

namespace Flume.Game.Scenes;

/// <summary>
/// Small helpers that build interface objects for the content builders: canvases, panels, texts, images and
/// buttons placed by anchor, pivot, position and size in canvas units (reference 1080 × 1920, y up; every layout must also fit 1080 × 1080, the landscape canvas). Anchor
/// things to the edge or centre they belong to so the layout holds in portrait and landscape.
/// </summary>
public static class UiFactory
{
    /// <summary>Reference resolution of every game canvas (portrait; landscape windows match width and height halfway).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    // The game's palette.
    public static readonly Color PanelColor = new(0.05f, 0.16f, 0.32f, 0.82f);
    public static readonly Color ShadeColor = new(0.02f, 0.07f, 0.16f, 0.55f);
    public static readonly Color AccentColor = new(1f, 0.55f, 0.12f);
    public static readonly Color GoodColor = new(0.2f, 0.78f, 0.36f);
    public static readonly Color ButtonColor = new(0.13f, 0.45f, 0.86f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color SoftTextColor = new(0.82f, 0.9f, 1f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// A root screen-overlay canvas, kept at least 1080 units in both directions (<see cref="CanvasFit"/>); higher
    /// <paramref name="sortOrder"/> draws on top and takes pointers first.
    /// </summary>
    public static Canvas Canvas(World world, string name, int sortOrder)
    {
        var go = world.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        go.AddComponent<CanvasFit>();
        return canvas;
    }

    /// <summary>An object with a rectangle filling its parent; with a colour it gets a background that does not take pointers.</summary>
    public static GameObject Panel(Transform parent, string name, Color? background = null, float inset = 0f)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        if (background is Color c)
        {
            var image = go.AddComponent<Image>();
            image.Color = c;
            image.RaycastTarget = false;
        }
        return go;
    }

    /// <summary>An object with a rectangle: both anchors at <paramref name="anchor"/>, pivot there too unless given.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchor(anchor);
        rect.Pivot = pivot ?? anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A text label in its own rectangle.</summary>
    public static Text Text(Transform parent, string name, string content, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, Color? color = null, Vector2? pivot = null)
    {
        var rect = Rect(parent, name, anchor, position, size, pivot);
        return AddText(rect.GameObject, content, fontSize, alignment, bold, color);
    }

    /// <summary>A text that fills its parent's rectangle.</summary>
    public static Text Label(Transform parent, string name, string content, float fontSize, bool bold = true, Color? color = null,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return AddText(go, content, fontSize, alignment, bold, color);
    }

    // Texts are for reading: they never take the pointer from what lies beneath.
    private static Text AddText(GameObject go, string content, float fontSize, TextAlignment alignment, bool bold, Color? color)
    {
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Color = color ?? TextColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coloured (or pictured) rectangle that does not take pointers.</summary>
    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        string? sprite = null, Vector2? pivot = null)
    {
        var rect = Rect(parent, name, anchor, position, size, pivot);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button with a coloured background and a centred label; <paramref name="onClick"/> (when given) runs on each click.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Color? color = null, float fontSize = 56f, Vector2? pivot = null)
    {
        var rect = Rect(parent, name, anchor, position, size, pivot);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        var button = rect.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (label.Length > 0) Label(rect.Transform, "Label", label, fontSize);
        return button;
    }
}
