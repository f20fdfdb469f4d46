using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.Race;

/// <summary>
/// The coins on the track, data/coins.json: the coin's look and trigger, the rows and arcs laid along segment
/// types, and the arcs laid over the shortcut flights the track offers.
/// </summary>
public sealed class CoinsData : ILevelDataChecked
{
    /// <summary>Physics layer of the coins' trigger boxes.</summary>
    [LevelDataRange(0, 31)]
    public int layer;

    /// <summary>Layers the coins never meet (sensors, the tube, each other): only the racers' bodies pick them up.</summary>
    public List<int> ignoreLayers = new();

    /// <summary>The coin object.</summary>
    public CoinLookData coin = new();

    /// <summary>Height of a coin's centre above the tube wall, metres (towards the tube's centre line).</summary>
    [LevelDataRange(0, 3)]
    public float heightAboveWall;

    /// <summary>Share of the race's segments, 0..1, that carry their type's pattern; drawn per segment.</summary>
    [LevelDataRange(0, 1)]
    public float segmentShare;

    /// <summary>No coin within this many metres of an obstacle or trampoline.</summary>
    [LevelDataRange(0, 20)]
    public float obstacleClearance;

    /// <summary>Patterns by segment type name; a type not listed carries none.</summary>
    public List<CoinSegmentPatternsData> segments = new();

    /// <summary>The arcs over shortcut flights.</summary>
    public CoinShortcutData shortcuts = new();

    /// <inheritdoc />
    public (string field, string problem)? Check()
    {
        for (int i = 0; i < segments.Count; i++)
            for (int j = 0; j < segments[i].patterns.Count; j++)
                if (segments[i].patterns[j].from > segments[i].patterns[j].to)
                    return ($"segments[{i}].patterns[{j}].from", "must not be past 'to'");
        if (shortcuts.minReach > shortcuts.maxReach) return ("shortcuts.minReach", "must not be above maxReach");
        if (shortcuts.minDrop > shortcuts.maxDrop) return ("shortcuts.minDrop", "must not be above maxDrop");
        return null;
    }
}

/// <summary>How a coin looks and how big its trigger is.</summary>
public sealed class CoinLookData
{
    /// <summary>Radius of the coin's disc, metres.</summary>
    [LevelDataRange(0.05, 3)]
    public float radius;

    /// <summary>Thickness of the disc, metres.</summary>
    [LevelDataRange(0.01, 1)]
    public float thickness;

    /// <summary>Edge of the trigger cube, metres: generous, so a racer passing close picks the coin up.</summary>
    [LevelDataRange(0.1, 5)]
    public float triggerSize;

    /// <summary>Spin, degrees per second.</summary>
    [LevelDataRange(0, 2000)]
    public float rotationSpeed;

    /// <summary>Beyond this distance from the camera a coin is too small for its spin to show and stops turning, metres.</summary>
    [LevelDataRange(1, 10000)]
    public float spinRange;

    /// <summary>A coin nearer than this to the camera is not drawn (the camera passing one would fill the view), metres.</summary>
    [LevelDataRange(0, 50)]
    public float cameraClearance;

    /// <summary>Beyond this distance from the eye a coin is drawn as a flat stand-in, metres.</summary>
    [LevelDataRange(1, 10000)]
    public float farDistance;

    /// <summary>Colour of the faces.</summary>
    public Color faceColor;

    /// <summary>Colour of the rim and the embossed ring.</summary>
    public Color rimColor;
}

/// <summary>The coin patterns of one segment type.</summary>
public sealed class CoinSegmentPatternsData
{
    /// <summary>The segment type's name (track.json).</summary>
    [LevelDataMinCount(1)]
    public string segment = "";

    /// <summary>Its patterns, each a line of coins.</summary>
    [LevelDataMinCount(1)]
    public List<CoinPatternData> patterns = new();
}

/// <summary>
/// A line of coins along a segment: from share <see cref="from"/> to <see cref="to"/> of its length, at the wall
/// angle that runs from <see cref="angleFrom"/> to <see cref="angleTo"/> plus a bulge of <see cref="bulge"/> degrees
/// in the middle (a row keeps one angle; an arc swings). Angles are the racers' control angles (0 the bottom of the
/// tube, positive to the right).
/// </summary>
public sealed class CoinPatternData
{
    [LevelDataRange(0, 1)]
    public float from;

    [LevelDataRange(0, 1)]
    public float to;

    [LevelDataRange(-100, 100)]
    public float angleFrom;

    [LevelDataRange(-100, 100)]
    public float angleTo;

    [LevelDataOptional]
    [LevelDataRange(-100, 100)]
    public float bulge;

    /// <summary>Metres between two coins along the segment.</summary>
    [LevelDataRange(0.5, 50)]
    public float spacing;
}

/// <summary>
/// Where a flight from the rim of one tube down to a later one pays: the ends' horizontal distance and drop, and
/// the track it saves. Each such flight gets an arc of coins from above the launch point down into the landing tube.
/// </summary>
public sealed class CoinShortcutData
{
    /// <summary>Metres between the samples of the track that are tried as launch and landing points.</summary>
    [LevelDataRange(0.5, 50)]
    public float sampleStep;

    /// <summary>Horizontal distance between launch and landing points, metres.</summary>
    [LevelDataRange(0, 500)]
    public float minReach, maxReach;

    /// <summary>Height lost from launch to landing point, metres.</summary>
    [LevelDataRange(0, 500)]
    public float minDrop, maxDrop;

    /// <summary>Track metres a flight must skip beyond its own length to count as a shortcut.</summary>
    [LevelDataRange(0, 5000)]
    public float minGain;

    /// <summary>Height of the arc's top above the straight line between its ends, metres.</summary>
    [LevelDataRange(0, 50)]
    public float apexHeight;

    /// <summary>Metres between two coins of an arc.</summary>
    [LevelDataRange(0.5, 50)]
    public float spacing;

    /// <summary>Most shortcut arcs in one race.</summary>
    [LevelDataRange(0, 100)]
    public int maxPerRace;

    /// <summary>Track metres between two arcs' launch points.</summary>
    [LevelDataRange(0, 5000)]
    public float minApart;
}
