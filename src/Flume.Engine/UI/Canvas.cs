using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>
/// The root of a tree of interface objects. The canvas fills the screen: its size in canvas units is the screen
/// size in pixels divided by <see cref="ScaleFactor"/>, so a layout made for the reference resolution fits any
/// window. Its own <see cref="RectTransform"/>, position and scale are ignored. A canvas below another canvas is
/// laid out and drawn as an ordinary rectangle of the outer one (its sort order is then ignored).
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Overlay (on top of the 3-D scene) or camera space (on a plane in front of the camera).</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order draw later, on top, and take pointer events first.</summary>
    public int SortOrder { get; set; }

    /// <summary>In camera space: the object carrying the camera the canvas is drawn for (null: the main camera).</summary>
    public GameObject? WorldCamera { get; set; }

    /// <summary>In camera space: distance of the canvas plane in front of the camera, in scene units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Constant pixels per unit, or scaled from the reference resolution (the default).</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, the layout was made for (portrait 1080 × 1920 by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales with the width ratio, 1 with the height ratio, values between blend them (geometrically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            var ui = World.UI;
            Vector2 reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f) return 1f;
            float logWidth = MathF.Log2(ui.ScreenWidth / reference.X);
            float logHeight = MathF.Log2(ui.ScreenHeight / reference.Y);
            return MathF.Pow(2f, Mathx.LerpUnclamped(logWidth, logHeight, Mathx.Clamp01(MatchWidthOrHeight)));
        }
    }

    /// <summary>Size of the canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float k = ScaleFactor;
            return new Vector2(World.UI.ScreenWidth / k, World.UI.ScreenHeight / k);
        }
    }

    /// <summary>True when no ancestor carries a canvas: this one is drawn and sorted on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Placement of the canvas itself: centred on the screen, scaled by <see cref="ScaleFactor"/>.</summary>
    public UiNode Node
    {
        get
        {
            var ui = World.UI;
            float k = ScaleFactor;
            var m = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(ui.ScreenWidth * 0.5f, ui.ScreenHeight * 0.5f);
            return new UiNode(m, new Vector2(ui.ScreenWidth / k, ui.ScreenHeight / k), new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>
    /// Visits the canvas and its active descendants in draw order (a parent before its children, earlier siblings
    /// before later ones), with each object's placement. Returning false from the visitor skips that object's
    /// children. Allocation-free; the renderer draws from this.
    /// </summary>
    public void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : IUiVisitor
    {
        if (!GameObject.ActiveInHierarchy) return;
        var node = Node;
        if (!visitor.Visit(GameObject, in node)) return;
        UiLayout.WalkChildren(Transform, in node, ref visitor);
    }

    protected internal override void OnEnable() => World.UI.AddCanvas(this);

    protected internal override void OnDisable() => World.UI.RemoveCanvas(this);
}
