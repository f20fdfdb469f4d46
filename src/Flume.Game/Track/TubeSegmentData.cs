using Flume.Engine.Splines;
using Flume.Game.Data;

namespace Flume.Game.Track;

/// <summary>
/// The designer's description of one segment type: its name (template and scene name), its flags and the
/// pieces of its centre line. The shape starts at the segment's origin heading +z; straight lead-in and
/// lead-out runs are added at both ends so that consecutive segments meet without a kink.
/// </summary>
public sealed class TubeSegmentData
{
    /// <summary>Template and scene name of the segment type.</summary>
    [LevelDataMinCount(1)]
    public string name = "";

    /// <summary>Obstacles and trampolines may be placed on it.</summary>
    public bool ObstaclesAvailable;

    /// <summary>A closed full-circle tube whose frame may roll.</summary>
    [LevelDataOptional]
    public bool is360Tube;

    /// <summary>Forward: the spline runs from entry to exit. Backward: its control points are stored exit first.</summary>
    [LevelDataOptional]
    public Spline.Direction followDirection = Spline.Direction.Forward;

    /// <summary>The centre line between the lead-in and the lead-out, in travel order.</summary>
    [LevelDataMinCount(1)]
    public List<TubePathPiece> pieces = new();
}
