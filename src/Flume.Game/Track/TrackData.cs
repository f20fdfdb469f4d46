using System.Numerics;
using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.Track;

/// <summary>
/// data/track.json: the segment library (start, middle types by index, finish), the fixed and pattern
/// sequences, the tube profile and the track manager's tuning.
/// </summary>
public sealed class TrackData : ILevelDataChecked
{
    /// <summary>The pattern rules name types 0, 1, 10 and 11 and draw from 2 to 8, so fewer types cannot work.</summary>
    public const int MinimumSegmentTypes = 12;

    /// <summary>True: segments are instantiated from templates. False: each is its own scene, loaded additively.</summary>
    public bool m_LoadWithTemplates = true;

    /// <summary>Middle-segment sequence of race 0 (entry 0 is never read).</summary>
    public List<int> FirstLevelScene = new();

    /// <summary>Middle-segment sequence of race 1 (entry 0 is never read).</summary>
    public List<int> SecondLevelScene = new();

    /// <summary>Pattern values for generated tracks.</summary>
    [LevelDataMinCount(1)]
    public List<int> LevelPatterns = new();

    /// <summary>Pattern values for generated tracks in the 360-tube mode.</summary>
    [LevelDataMinCount(1)]
    public List<int> LevelPatterns360 = new();

    /// <summary>Range (min, max) of the delay between booster spawns, seconds of game time.</summary>
    [LevelDataRange(0.1, 600)]
    public Vector2 BoosterSpawnTimerSeconds = new(6f, 12f);

    /// <summary>Boosters kept ready before each race (built once, reused from race to race).</summary>
    [LevelDataRange(0, 200)]
    public int BoosterPoolSize = 20;

    /// <summary>Keys (time 0..1, value, in tangent, out tangent) of the booster acceleration shape.</summary>
    [LevelDataMinCount(1)]
    public List<Vector4> AccelerationCurve = new();

    /// <summary>Peak booster acceleration, units per second of extra speed.</summary>
    public float MaxAcceleration;

    /// <summary>Duration of a booster acceleration, seconds.</summary>
    [LevelDataRange(0.01, 60)]
    public float AccelerationDuration;

    /// <summary>Step of the nearest-point search after a landing, world units.</summary>
    [LevelDataRange(0.01, 20)]
    public float deltaPosToMove = 0.5f;

    /// <summary>How far below the lowest tube surface the top of the "gameOver" volume lies, metres.</summary>
    [LevelDataRange(1, 500)]
    public float gameOverDepth = 30f;

    /// <summary>How far the "gameOver" volume reaches beyond the track on every side, metres.</summary>
    [LevelDataRange(0, 100000)]
    public float gameOverMargin = 3000f;

    /// <summary>Thickness of the "gameOver" volume below its top, metres (thick, so no fall passes through in one physics step).</summary>
    [LevelDataRange(1, 100000)]
    public float gameOverThickness = 1000f;

    /// <summary>Colour of the tube material used when the colour manager supplies none.</summary>
    public Color tubeColor = new(0.2f, 0.6f, 0.95f);

    /// <summary>Colour (with alpha) of the water strip along the bottom of open tubes.</summary>
    public Color waterColor = new(0.75f, 0.93f, 1f, 0.55f);

    /// <summary>Speed of the water texture along the tube, texture lengths per second.</summary>
    [LevelDataRange(-20, 20)]
    public float waterFlowSpeed = 1.2f;

    public TubeProfileData tube = new();

    public TubeShapeSettings shape = new();

    /// <summary>The start segment: the whole field stands on it before "GO!".</summary>
    public TubeSegmentData firstTube = new();

    /// <summary>The finish segment: its exit hangs above the finish pool.</summary>
    public TubeSegmentData finishTube = new();

    /// <summary>The middle segment types; the index in this list is the type (TubeSceneIndex).</summary>
    [LevelDataMinCount(MinimumSegmentTypes)]
    public List<TubeSegmentData> middleTubes = new();

    /// <inheritdoc />
    public (string field, string problem)? Check()
    {
        int l = middleTubes.Count;
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!names.Add(firstTube.name)) return ("firstTube.name", "is used twice");
        if (!names.Add(finishTube.name)) return ("finishTube.name", $"\"{finishTube.name}\" is used twice");
        for (int i = 0; i < l; i++)
            if (!names.Add(middleTubes[i].name)) return ($"middleTubes[{i}].name", $"\"{middleTubes[i].name}\" is used twice");
        if (firstTube.is360Tube) return ("firstTube.is360Tube", "the start segment must be an open tube");
        if (BoosterSpawnTimerSeconds.X > BoosterSpawnTimerSeconds.Y) return ("BoosterSpawnTimerSeconds", "min is above max");
        if (TypeOutOfRange(FirstLevelScene, l) is int a) return ($"FirstLevelScene[{a}]", $"is not a segment type (0 to {l - 1})");
        if (TypeOutOfRange(SecondLevelScene, l) is int b) return ($"SecondLevelScene[{b}]", $"is not a segment type (0 to {l - 1})");
        if (tube.volumeRadius <= tube.radius) return ("tube.volumeRadius", "must be larger than tube.radius, or racers on the wall would be outside the volume");
        if (tube.waterAngle >= tube.rimAngle) return ("tube.waterAngle", "must be below tube.rimAngle");
        if (CheckSegment(firstTube, "firstTube") is { } f) return f;
        if (CheckSegment(finishTube, "finishTube") is { } g) return g;
        for (int i = 0; i < l; i++)
            if (CheckSegment(middleTubes[i], $"middleTubes[{i}]") is { } m) return m;
        return null;
    }

    private static int? TypeOutOfRange(List<int> list, int l)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] < 0 || list[i] >= l) return i;
        return null;
    }

    private (string, string)? CheckSegment(TubeSegmentData s, string path)
    {
        for (int i = 0; i < s.pieces.Count; i++)
        {
            var p = s.pieces[i];
            float radius = TubeShape.TightestRadius(p);
            if (radius < shape.minTurnRadius)
                return ($"{path}.pieces[{i}].turn", $"turns as tight as a {radius:0.0} m radius; the tightest allowed is {shape.minTurnRadius:0.0} m (lengthen the piece or turn less)");
            if (!s.is360Tube && p.roll != 0f)
                return ($"{path}.pieces[{i}].roll", "only 360 tubes may roll");
        }
        return null;
    }
}
