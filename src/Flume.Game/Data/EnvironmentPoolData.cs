namespace Flume.Game.Data;

/// <summary>The finish pool and its surroundings, metres (data/environments.json).</summary>
public sealed class EnvironmentPoolData
{
    /// <summary>Width (across the track) and length (along it) of the water.</summary>
    [LevelDataRange(8, 200)]
    public float width = 34f, length = 50f;

    /// <summary>Depth of the basin; racers dive 13 to 14 below the surface.</summary>
    [LevelDataRange(16, 60)]
    public float depth = 18f;

    /// <summary>How far the water surface lies below the finish tube's exit.</summary>
    [LevelDataRange(0.5, 30)]
    public float surfaceDrop = 4f;

    /// <summary>Along-track gap between the finish tube's exit and the water's near edge.</summary>
    [LevelDataRange(0, 30)]
    public float gap = 1.5f;

    /// <summary>Width of the tiled deck round the water.</summary>
    [LevelDataRange(1, 30)]
    public float deckWidth = 7f;

    /// <summary>Height of the deck's top (and the plain) above the water surface.</summary>
    [LevelDataRange(0.1, 5)]
    public float deckHeight = 0.6f;

    /// <summary>Spectators on each of the two stands along the pool.</summary>
    [LevelDataRange(0, 60)]
    public int spectatorsPerSide = 14;
}
