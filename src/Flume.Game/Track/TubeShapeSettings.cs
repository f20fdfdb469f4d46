using Flume.Game.Data;

namespace Flume.Game.Track;

/// <summary>How centre lines are built from their pieces (metres unless noted).</summary>
public sealed class TubeShapeSettings
{
    /// <summary>Plan distance between the spline's control points.</summary>
    [LevelDataRange(0.5, 20)]
    public float controlPointSpacing = 3f;

    /// <summary>Samples the spline caches per span between two control points (its length and placement resolution).</summary>
    [LevelDataRange(1, 64)]
    public int splineSamplesPerSpan = 4;

    /// <summary>Plan step of the exact centre-line samples the meshes and checks are built from.</summary>
    [LevelDataRange(0.05, 2)]
    public float sampleStep = 0.5f;

    /// <summary>Straight run at <see cref="baseGrade"/> added at both ends of every segment.</summary>
    [LevelDataRange(0, 50)]
    public float endStraight = 12f;

    /// <summary>Grade at every segment's entry and exit (descent per metre in plan).</summary>
    [LevelDataRange(0.02, 0.6)]
    public float baseGrade = 0.08f;

    /// <summary>Plan distance over which the grade changes from one piece's to the next.</summary>
    [LevelDataRange(0.5, 50)]
    public float gradeBlend = 6f;

    /// <summary>Tightest allowed radius of the centre line in plan; a tighter piece is a data fault.</summary>
    [LevelDataRange(1, 100)]
    public float minTurnRadius = 11f;
}
