using Flume.Game.Data;

namespace Flume.Game.Racers;

/// <summary>How racers look (data/racer.json "visuals"): the colour sets of the recolourable skins and the figures' tuning.</summary>
public sealed class RacerVisualsData
{
    /// <summary>The player's colours.</summary>
    public SkinColorSetData playerMaterials = new();

    /// <summary>Colour sets bots draw from.</summary>
    [LevelDataMinCount(8)]
    public List<SkinColorSetData> botMaterials = new();

    /// <summary>Seconds a figure takes to blend from one motion into the next.</summary>
    [LevelDataRange(0, 1)]
    public float crossFade = 0.15f;

    /// <summary>Beyond this distance from the eye a figure is drawn as its coarse stand-in, units.</summary>
    [LevelDataRange(0, 1000)]
    public float farDistance = 25f;
}
