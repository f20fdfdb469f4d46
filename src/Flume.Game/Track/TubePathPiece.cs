using Flume.Game.Data;

namespace Flume.Game.Track;

/// <summary>
/// One stretch of a segment's centre line, in the order travelled. The plan view turns by <see cref="turn"/>
/// degrees over <see cref="length"/> metres with the curvature eased in and out, the line descends at
/// <see cref="grade"/> and, on a 360 tube, the frame rolls by <see cref="roll"/> degrees.
/// </summary>
public sealed class TubePathPiece
{
    /// <summary>Length in metres, measured in plan (horizontally).</summary>
    [LevelDataRange(0.5, 1000)]
    public float length;

    /// <summary>Heading change over the piece, degrees; positive turns right (towards +x from +z).</summary>
    [LevelDataOptional, LevelDataRange(-720, 720)]
    public float turn;

    /// <summary>Descent per metre in plan (0.1 = 10 m down every 100 m). Blended in from the previous piece's grade.</summary>
    [LevelDataRange(0.02, 0.6)]
    public float grade;

    /// <summary>Roll of the spline frame added over the piece, degrees (360 tubes only: racers follow it round the wall).</summary>
    [LevelDataOptional, LevelDataRange(-1080, 1080)]
    public float roll;

    /// <summary>Fraction of the piece at each end over which the curvature eases in and out (0.5: no constant part).</summary>
    [LevelDataOptional, LevelDataRange(0.05, 0.5)]
    public float ease = 0.5f;
}
