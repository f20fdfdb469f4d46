using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>
/// Where one interface object sits on screen this frame: a 2-D matrix from its local space (canvas units, origin
/// at its pivot, y up) to screen pixels (origin at the bottom-left of the screen), and its size. It folds in the
/// canvas scale factor and every rectangle, local scale and z-rotation up to the canvas.
/// </summary>
public readonly struct UiNode
{
    /// <summary>Made by the layout; hosts read it, they rarely build one.</summary>
    public UiNode(Matrix3x2 localToScreen, Vector2 size, Vector2 pivot)
    {
        LocalToScreen = localToScreen;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>Row-vector matrix (screen = local × M) from the object's local space to screen pixels.</summary>
    public Matrix3x2 LocalToScreen { get; }

    /// <summary>Width and height of the rectangle in canvas units (before scaling).</summary>
    public Vector2 Size { get; }

    /// <summary>Pivot as a fraction of the rectangle: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Lower-left corner of the rectangle in local space.</summary>
    public Vector2 LocalMin => -Size * Pivot;

    /// <summary>Upper-right corner of the rectangle in local space.</summary>
    public Vector2 LocalMax => Size * (Vector2.One - Pivot);

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public UiRect LocalRect => new(LocalMin.X, LocalMin.Y, Size.X, Size.Y);

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 ScreenPivot => LocalToScreen.Translation;

    /// <summary>Screen pixels per canvas unit along the object's own x axis (canvas scale × local scales).</summary>
    public float ScaleX => new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length();

    /// <summary>Screen pixels per canvas unit along the object's own y axis.</summary>
    public float ScaleY => new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length();

    /// <summary>Counter-clockwise rotation of the object on screen, in degrees.</summary>
    public float ScreenRotation => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * Mathx.Rad2Deg;

    /// <summary>Writes the four corners in screen pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Vector2 min = LocalMin, max = LocalMax;
        corners[0] = Vector2.Transform(min, LocalToScreen);
        corners[1] = Vector2.Transform(new Vector2(min.X, max.Y), LocalToScreen);
        corners[2] = Vector2.Transform(max, LocalToScreen);
        corners[3] = Vector2.Transform(new Vector2(max.X, min.Y), LocalToScreen);
    }

    /// <summary>The smallest screen rectangle holding the (possibly rotated) rectangle, in pixels.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a screen point to local space; false when the object is scaled to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when the screen point falls on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
        => TryScreenToLocal(screen, out var p) && LocalRect.Contains(p);
}
