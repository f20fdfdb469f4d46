namespace Flume.Engine.Rendering;

/// <summary>What a camera draws behind everything.</summary>
public enum CameraClearMode
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox = 0,

    /// <summary>A plain <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 1,
}
