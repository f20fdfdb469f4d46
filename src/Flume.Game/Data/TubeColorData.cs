using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>One tube colour of data/core.json.</summary>
public sealed class TubeColorData
{
    /// <summary>Name for the designer.</summary>
    public string name = "";

    /// <summary>Colour of the tube's inside.</summary>
    public Color color;

    /// <summary>Colour of the stripes along the tube.</summary>
    public Color stripeColor;
}
