using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Progression;

/// <summary>
/// Lays the shop screen out for the window's shape: in a tall window the preview sits above the grid of tiles,
/// in a wide one beside it; either way the content is scaled down to fit the canvas. Checks the canvas size after
/// every frame's updates and moves the rectangles only when it changed.
/// </summary>
public sealed class ShopLayout : Behaviour
{
    /// <summary>The shop's canvas, whose size decides the layout.</summary>
    public Canvas canvas = null!;

    /// <summary>The scaled content, centred under the top bar.</summary>
    public RectTransform content = null!;

    /// <summary>The preview block (name, 3-D window, achievement block, controls) and the grid of tiles.</summary>
    public RectTransform preview = null!, grid = null!;

    /// <summary>Size of the preview block and of the grid, canvas units.</summary>
    public Vector2 previewSize = new(1000f, 900f), gridSize = new(980f, 740f);

    /// <summary>Gap between the blocks and round the content, canvas units.</summary>
    public float gap = 30f;

    /// <summary>Height kept free at the top for the bar, canvas units.</summary>
    public float topBarHeight = 150f;

    private Vector2 _applied = new(-1f, -1f);

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!canvas.Exists() || !content.Exists()) return;
        var size = canvas.Size;
        if (size == _applied) return;
        _applied = size;
        bool wide = size.X > size.Y;
        Vector2 total = wide
            ? new Vector2(previewSize.X + gap + gridSize.X, MathF.Max(previewSize.Y, gridSize.Y))
            : new Vector2(MathF.Max(previewSize.X, gridSize.X), previewSize.Y + gap + gridSize.Y);
        var room = new Vector2(size.X - 2f * gap, size.Y - topBarHeight - 2f * gap);
        float scale = MathF.Min(1f, MathF.Min(room.X / total.X, room.Y / total.Y));
        content.SetAnchor(new Vector2(0.5f, 0.5f));
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.AnchoredPosition = new Vector2(0f, -topBarHeight / 2f);
        content.SizeDelta = total;
        content.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (wide)
        {
            Place(preview, new Vector2(0f, 0.5f), previewSize);
            Place(grid, new Vector2(1f, 0.5f), gridSize);
        }
        else
        {
            Place(preview, new Vector2(0.5f, 1f), previewSize);
            Place(grid, new Vector2(0.5f, 0f), gridSize);
        }
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size)
    {
        if (!rect.Exists()) return;
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
    }
}
