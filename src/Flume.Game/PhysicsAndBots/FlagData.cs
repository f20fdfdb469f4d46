using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// One flag, drawn into a small picture when the scene is built: equal stripes of <see cref="colors"/> (across
/// when <see cref="vertical"/> is false), with an optional emblem on top in <see cref="emblemColor"/>.
/// </summary>
public sealed class FlagData
{
    /// <summary>What can be drawn over the stripes.</summary>
    public enum Emblem
    {
        None,
        Disc,
        Ring,
        Cross,
        Saltire,
        Triangle,
        Diamond,
        Star,
    }

    /// <summary>The flag's picture name, unique.</summary>
    [LevelDataMinCount(1)]
    public string name = "";

    /// <summary>Stripe colours, from the top (or from the left when vertical).</summary>
    [LevelDataMinCount(1)]
    public List<Color> colors = new();

    /// <summary>Stripes run from left to right instead of from top to bottom.</summary>
    [LevelDataOptional]
    public bool vertical;

    /// <summary>The emblem over the stripes.</summary>
    [LevelDataOptional]
    public Emblem emblem = Emblem.None;

    /// <summary>Colour of the emblem.</summary>
    [LevelDataOptional]
    public Color emblemColor = Color.White;
}
