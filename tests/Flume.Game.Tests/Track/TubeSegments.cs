using Flume.Game.Track;

namespace Flume.Game.Tests.Track;

/// <summary>The real library's tube segments, by name, for tests that run over every segment type.</summary>
public static class TubeSegments
{
    /// <summary>The names of the first, the finish and every middle segment type.</summary>
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        var data = TrackScene.Library;
        names.Add(data.firstTube.name);
        names.Add(data.finishTube.name);
        foreach (var m in data.middleTubes) names.Add(m.name);
        return names;
    }

    /// <summary>The builder of the segment type named <paramref name="name"/>.</summary>
    public static TubeSegmentBuilder Find(string name)
    {
        var lib = TubeLibrary.For(TrackScene.Library);
        if (lib.First.Shape.Name == name) return lib.First;
        if (lib.Finish.Shape.Name == name) return lib.Finish;
        return lib.Middle.First(m => m.Shape.Name == name);
    }
}
