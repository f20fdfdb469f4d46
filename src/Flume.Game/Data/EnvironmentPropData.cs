using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>One kind of scenery prop scattered in an environment (data/environments.json).</summary>
public sealed class EnvironmentPropData
{
    /// <summary>The props the scenery knows how to build.</summary>
    public enum Kind
    {
        Palm, Umbrella, Rock, Bush, Dune, Cactus, Pyramid, Pine, SnowHill, IceCrystal, Building, Lamp, Lollipop, CandyCane, Gumdrop, Donut,
    }

    /// <summary>What it is.</summary>
    public Kind kind;

    /// <summary>How many stand round the finish pool.</summary>
    [LevelDataRange(0, 400)]
    public int count;

    /// <summary>How many stand on the start hill.</summary>
    [LevelDataRange(0, 40)]
    public int startCount;

    /// <summary>Range of distances from the pool's centre, metres.</summary>
    [LevelDataRange(0, 3000)]
    public float minRadius = 45f, maxRadius = 250f;

    /// <summary>Range of sizes, times the prop's own.</summary>
    [LevelDataRange(0.1, 20)]
    public float minScale = 1f, maxScale = 1.5f;

    /// <summary>Main and second colour.</summary>
    public Color color, color2;
}
