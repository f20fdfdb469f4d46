using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle, in canvas units (y up). The anchors are
/// fractions of the parent's rectangle; <see cref="AnchoredPosition"/> places the pivot relative to the anchors'
/// reference point; <see cref="SizeDelta"/> is the size beyond the anchors' span. The object's
/// <see cref="Transform.LocalScale"/> (x, y) and its rotation about z scale and turn the rectangle about its pivot;
/// its local position is not used. Screen queries answer in pixels with the origin at the bottom-left of the
/// screen, the same space as pointer positions.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1 on each axis).</summary>
    public Vector2 AnchorMin { get; set; } = Half;
    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = Half;
    /// <summary>The point the rectangle is placed, scaled and turned about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Pivot position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors, in canvas units (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            Vector2 change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Makes the rectangle fill its parent (anchors 0 to 1), inset by the given offsets.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Sets both anchors to one point of the parent (its fractions), keeping the size.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>The placement this frame; false when the object is not below a canvas.</summary>
    public bool TryGetNode(out UiNode node) => UiLayout.TryResolve(Transform, out node);

    /// <summary>The placement this frame; an empty node (zero size, everything at the origin) when not below a canvas.</summary>
    public UiNode Node => TryGetNode(out var node) ? node : default;

    /// <summary>The rectangle in its own space, relative to the pivot, in canvas units (empty when not on a canvas).</summary>
    public UiRect Rect => TryGetNode(out var node) ? node.LocalRect : UiRect.Empty;

    /// <summary>The screen rectangle in pixels (bounds of the rotated rectangle; empty when not on a canvas).</summary>
    public UiRect GetScreenRect() => TryGetNode(out var node) ? node.ScreenBounds : UiRect.Empty;

    /// <summary>Writes the four screen corners (lower left, upper left, upper right, lower right); false when not on a canvas.</summary>
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        if (!TryGetNode(out var node)) return false;
        node.GetScreenCorners(corners);
        return true;
    }

    /// <summary>The pivot's position on screen, in pixels.</summary>
    public Vector2 ScreenPosition => TryGetNode(out var node) ? node.ScreenPivot : Vector2.Zero;

    /// <summary>True when the screen point (pixels) falls on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryGetNode(out var node) && node.ContainsScreenPoint(screen);

    /// <summary>A screen point (pixels) in the rectangle's own space (canvas units, relative to the pivot).</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return TryGetNode(out var node) && node.TryScreenToLocal(screen, out local);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/>. With <paramref name="keepScreenPosition"/> its pivot stays
    /// on the same screen point (the anchored position is recomputed) and its scale and rotation are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepScreenPosition = true)
    {
        if (!keepScreenPosition || !TryGetNode(out var before))
        {
            Transform.SetParent(parent, worldPositionStays: false);
            return;
        }
        Vector2 screen = before.ScreenPivot;
        Transform.SetParent(parent, worldPositionStays: true);
        if (parent == null || !UiLayout.TryResolve(parent, out var parentNode)) return;
        if (!parentNode.TryScreenToLocal(screen, out var inParent)) return;
        AnchoredPosition = inParent - UiLayout.AnchorReference(in parentNode, AnchorMin, AnchorMax, Pivot);
    }
}
