using Flume.Game.Data;

namespace Flume.Game.Track;

/// <summary>Cross-section, mesh density and trigger volume of every tube (metres and degrees).</summary>
public sealed class TubeProfileData
{
    /// <summary>Inner radius of the channel: racers ride on this surface.</summary>
    [LevelDataRange(1, 9)]
    public float radius = 4f;

    /// <summary>Wall thickness: the outer surface lies this far outside the inner one.</summary>
    [LevelDataRange(0.05, 2)]
    public float wallThickness = 0.35f;

    /// <summary>Half-angle of an open channel from its bottom to its rim (90 = a half-pipe up to the axis).</summary>
    [LevelDataRange(60, 170)]
    public float rimAngle = 105f;

    /// <summary>Polygons across the visible surface (around the whole circle on a 360 tube).</summary>
    [LevelDataRange(4, 64)]
    public int sides = 14;

    /// <summary>Polygons across the collider surface used by the placement rays.</summary>
    [LevelDataRange(4, 64)]
    public int colliderSides = 13;

    /// <summary>Distance between mesh rings along the tube.</summary>
    [LevelDataRange(0.25, 10)]
    public float ringSpacing = 2f;

    /// <summary>Length of track covered by one repeat of the tube and water textures.</summary>
    [LevelDataRange(0.5, 100)]
    public float textureLength = 6f;

    /// <summary>Half-angle of the water strip along the bottom of an open channel (0: none).</summary>
    [LevelDataRange(0, 90)]
    public float waterAngle = 40f;

    /// <summary>How far the water strip floats above the inner surface.</summary>
    [LevelDataRange(0.005, 1)]
    public float waterLift = 0.06f;

    /// <summary>Radius of the "tube" trigger volume: a racer whose body is nearer the centre line than this is in the tube.</summary>
    [LevelDataRange(1, 15)]
    public float volumeRadius = 5.2f;

    /// <summary>Half-angle of an open channel's trigger volume from its bottom (a 360 tube's covers the full circle).</summary>
    [LevelDataRange(30, 180)]
    public float volumeAngle = 108f;

    /// <summary>Longest stretch of track one trigger volume covers; longer segments get several.</summary>
    [LevelDataRange(5, 1000)]
    public float volumeLength = 60f;

    /// <summary>How far consecutive volumes (of one segment and of the next) overlap, so a racer is never between two.</summary>
    [LevelDataRange(0.5, 10)]
    public float volumeOverlap = 1.5f;

    /// <summary>Physics layer of the collider and the volumes: the racers' placement rays test this layer.</summary>
    [LevelDataRange(0, 31)]
    public int layer = 8;

    /// <summary>A field-by-field copy.</summary>
    public TubeProfileData Copy() => (TubeProfileData)MemberwiseClone();
}
