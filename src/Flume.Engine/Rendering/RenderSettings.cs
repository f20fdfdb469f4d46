namespace Flume.Engine.Rendering;

/// <summary>
/// The world's lighting, fog and sky, read by the host every frame. Reached with <see cref="Of"/>;
/// every world has one from the start.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of <paramref name="world"/>.</summary>
    public static RenderSettings Of(World world) => RenderScene.Of(world).Settings;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.4f, 0.46f);

    /// <summary>Whether surfaces fade into <see cref="FogColor"/> with distance.</summary>
    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.72f, 0.84f, 0.94f);

    /// <summary>Distance from the camera, in units, where fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance where fog is complete; the host does not draw what lies wholly beyond it.</summary>
    public float FogEnd { get; set; } = 320f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTopColor { get; set; } = new(0.22f, 0.47f, 0.86f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.84f, 0.94f);

    /// <summary>Sky colour straight down.</summary>
    public Color SkyBottomColor { get; set; } = new(0.36f, 0.5f, 0.62f);
}
