namespace Flume.Engine.UI;

/// <summary>How much of an image is drawn according to its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None = 0,

    /// <summary>A strip from the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 1,

    /// <summary>A strip from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 2,

    /// <summary>A pie slice around the centre, from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360 = 3,
}
