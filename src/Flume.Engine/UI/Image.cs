namespace Flume.Engine.UI;

/// <summary>A picture (or a plain colour when it has none) drawn over the object's rectangle; panels are images too.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Images take pointer events by default (clear them on decoration).</summary>
    public Image() => RaycastTarget = true;

    /// <summary>Name of the picture to draw; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public string? Sprite { get; set; }

    /// <summary>How <see cref="FillAmount"/> cuts the image (None draws it whole).</summary>
    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>Where the fill starts; see <see cref="ImageFillMethod"/> for the values of each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>For radial fills: clockwise from the origin (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Drawn fraction of the image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Keep the picture's aspect ratio inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
