namespace Flume.Engine.UI;

/// <summary>How a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything else, after the 3-D scene.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Drawn on a plane <see cref="Canvas.PlaneDistance"/> in front of a camera, so nearer 3-D objects cover it.</summary>
    ScreenSpaceCamera = 1,
}
