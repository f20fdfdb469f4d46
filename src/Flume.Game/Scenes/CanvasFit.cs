using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Scenes;

/// <summary>
/// Keeps a canvas at least <see cref="MinSize"/> canvas units in both directions: it scales from the reference
/// resolution halfway between width and height, but never so much that a wide, short window (or a narrow, tall
/// one) squeezes the layout below that size. Layouts made for 1080 × 1920 then hold in any window, landscape
/// included, if they also fit 1080 × 1080.
/// </summary>
public sealed class CanvasFit : Behaviour
{
    /// <summary>Smallest canvas width and height, in canvas units.</summary>
    public const float MinSize = 1080f;

    private Canvas _canvas = null!;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>()!;
        _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Fit();
    }

    protected override void Update() => Fit();

    /// <summary>Sets the canvas's pixels per unit for the current screen size.</summary>
    public void Fit()
    {
        var ui = World.UI;
        float w = ui.ScreenWidth, h = ui.ScreenHeight;
        var reference = _canvas.ReferenceResolution;
        float blended = MathF.Sqrt(w / reference.X * (h / reference.Y));
        _canvas.ConstantScaleFactor = MathF.Min(blended, MathF.Min(w, h) / MinSize);
    }
}
