using System.Runtime.CompilerServices;

namespace Flume.Game.Track;

/// <summary>
/// The generated geometry of every segment type of one track data record: start, finish and the middle types in
/// index order. Pure data, shared by every world built from the same record, so a new game (or test) does not
/// rebuild the meshes.
/// </summary>
public sealed class TubeLibrary
{
    private static readonly ConditionalWeakTable<TrackData, TubeLibrary> Cache = new();

    private TubeLibrary(TrackData data)
    {
        Data = data;
        First = new TubeSegmentBuilder(data.firstTube, data.tube, data.shape, -1, isFirst: true, isFinish: false);
        Finish = new TubeSegmentBuilder(data.finishTube, data.tube, data.shape, -1, isFirst: false, isFinish: true);
        Middle = new TubeSegmentBuilder[data.middleTubes.Count];
        for (int i = 0; i < Middle.Length; i++)
            Middle[i] = new TubeSegmentBuilder(data.middleTubes[i], data.tube, data.shape, i, isFirst: false, isFinish: false);
    }

    /// <summary>The library of <paramref name="data"/>, generated on first use.</summary>
    public static TubeLibrary For(TrackData data) => Cache.GetValue(data, static d => new TubeLibrary(d));

    public TrackData Data { get; }
    public TubeSegmentBuilder First { get; }
    public TubeSegmentBuilder Finish { get; }

    /// <summary>Middle segment types by index.</summary>
    public TubeSegmentBuilder[] Middle { get; }
}
