using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Race;

/// <summary>
/// Keeps the finish panel readable in portrait and landscape: the table stays in the middle; in portrait the
/// balance and the collect control sit below it, in a wide window the table is drawn smaller, the collect control
/// moves to its left and the balance to its right. Checks the canvas shape after every frame's updates
/// and moves the rectangles only when it changed.
/// </summary>
public sealed class FinishPanelLayout : Behaviour
{
    /// <summary>The canvas whose shape decides the layout.</summary>
    public Canvas canvas = null!;

    /// <summary>The collect controls' holder and the two controls in it.</summary>
    public RectTransform collect = null!, collectPlain = null!, collectVideo = null!;

    /// <summary>The balance display.</summary>
    public RectTransform balance = null!;

    /// <summary>The finish table; a wide window has less height, so the table is drawn smaller there.</summary>
    public RectTransform table = null!;

    /// <summary>Scale of the table in a wide window.</summary>
    public float landscapeTableScale = 0.84f;

    /// <summary>Size of one collect control, canvas units.</summary>
    public Vector2 buttonSize = new(420f, 140f);

    /// <summary>Portrait: bottom edges of the collect controls and of the balance above the panel's bottom, canvas units.</summary>
    public float portraitCollectY = 275f, portraitBalanceY = 450f;

    /// <summary>Landscape: distance of each from its side edge, canvas units.</summary>
    public float landscapeSideMargin = 40f;

    /// <summary>Landscape: how far the balance sits below the middle, canvas units (clear of the unlock message above it).</summary>
    public float landscapeBalanceDrop = 120f;

    private int _applied = -1;

    /// <summary>True when the canvas is wider than it is high.</summary>
    public bool IsLandscape => canvas.Exists() && canvas.Size.X > canvas.Size.Y;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!canvas.Exists()) return;
        int mode = IsLandscape ? 1 : 0;
        if (mode == _applied) return;
        _applied = mode;
        var half = new Vector2(0.5f, 0.5f);
        // One collect control shows at a time (the plain or the video one), so both take the same place.
        if (mode == 1)
        {
            Place(collect, new Vector2(0f, 0.5f), new Vector2(landscapeSideMargin, 0f), buttonSize);
            Place(balance, new Vector2(1f, 0.5f), new Vector2(-landscapeSideMargin, -landscapeBalanceDrop), null);
            if (table.Exists()) table.Transform.LocalScale = new Vector3(landscapeTableScale);
        }
        else
        {
            Place(collect, new Vector2(0.5f, 0f), new Vector2(0f, portraitCollectY), buttonSize);
            Place(balance, new Vector2(0.5f, 0f), new Vector2(0f, portraitBalanceY), null);
            if (table.Exists()) table.Transform.LocalScale = Vector3.One;
        }
        Place(collectPlain, half, Vector2.Zero, buttonSize);
        Place(collectVideo, half, Vector2.Zero, buttonSize);
    }

    private static void Place(RectTransform? rect, Vector2 anchor, Vector2 position, Vector2? size)
    {
        if (!rect.Exists()) return;
        rect!.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        if (size is Vector2 s) rect.SizeDelta = s;
    }
}
