using System.Numerics;
using Flume.Engine.Randomness;
using Flume.Game.Core;
using Flume.Game.Track;

namespace Flume.Game.Tests.Track;

/// <summary>
/// A track must never pass through itself. Many generated tracks are built with the real library; every pair of
/// centre-line points more than <see cref="MinArcSeparation"/> apart along the track (so any two non-neighbouring
/// segments, and a neighbour or a segment folding back on itself) must be far enough apart that the two tubes,
/// walls included, keep a gap. The finish is also tried after every prefix of the chain, which covers every
/// shorter race length.
/// </summary>
public class TrackOverlapTests
{
    private const float MinArcSeparation = 30f;
    // Samples 2 m apart can miss the closest approach by up to 1.4 m: the gap asked for covers that.
    private const float Gap = 2f;
    private const int SampleStride = 4;
    private const int Seeds = 300;

    public static TheoryData<string> PatternLists => new() { "LevelPatterns", "LevelPatterns360" };

    [Theory]
    [MemberData(nameof(PatternLists))]
    public void GeneratedTracks_NeverOverlapThemselves(string list)
    {
        var scene = new TrackScene();
        GameManager.GameABMode = list == "LevelPatterns360" ? ABModes.Tube360 : ABModes.Default;
        var check = new OverlapCheck(scene.Data);
        bool saw360 = false;
        for (int seed = 0; seed < Seeds; seed++)
        {
            scene.World.Random = new GameRandom(seed);
            scene.BuildRace(raceNum: 3, sceneLength: 2000f);
            Assert.True(scene.Manager.SpawnedSceneLength >= 2000f);
            saw360 |= scene.Chain.Any(c => c.is360Tube);
            check.Run(scene, $"{list} seed {seed}");
        }
        Assert.Equal(list == "LevelPatterns360", saw360);
    }

    [Theory]
    [InlineData(0, 400f)]
    [InlineData(1, 1200f)]
    public void TheFixedTracks_NeverOverlapThemselves(int raceNum, float length)
    {
        var scene = new TrackScene();
        scene.BuildRace(raceNum, length);
        Assert.True(scene.Manager.SpawnedSceneLength >= length, "the fixed list is long enough for its race");
        new OverlapCheck(scene.Data).Run(scene, $"race {raceNum}");
    }

    [Fact]
    public void TheCheck_FindsASpiralThatIsTooFlat()
    {
        var data = TrackScene.Straights(12);
        data.middleTubes[2].pieces[0] = new TubePathPiece { length = 110f, turn = 360f, grade = 0.03f, ease = 0.15f };
        var scene = new TrackScene(data: data);
        scene.Manager.FirstLevelScene = new List<int> { 0, 2 };
        scene.BuildRace(raceNum: 0, sceneLength: 1000f);
        Assert.Throws<Xunit.Sdk.FailException>(() => new OverlapCheck(scene.Data).Run(scene, "flat spiral"));
    }

    private sealed class OverlapCheck
    {
        private const float Cell = 12f;
        private readonly float _minDistance;
        private readonly List<(Vector3 p, float s)> _points = new();
        private readonly Dictionary<(int, int, int), List<int>> _grid = new();

        public OverlapCheck(TrackData data) => _minDistance = 2f * (data.tube.radius + data.tube.wallThickness) + Gap;

        public void Run(TrackScene scene, string what)
        {
            var chain = scene.Chain;
            var finish = scene.Manager.finishTubeSceneController!;
            _points.Clear();
            foreach (var l in _grid.Values) l.Clear();

            // Every segment but the finish, which is tried after each prefix below.
            float arc = 0f;
            var prefixEnds = new List<(int pointCount, float arc, Matrix4x4 pose)>();
            for (int i = 0; i < chain.Count - 1; i++)
            {
                var c = chain[i];
                int segment = i;
                AddSamples(c.shape!, c.Transform.LocalToWorldMatrix, arc, (p, s) =>
                {
                    Probe(p, s, _points.Count, what, segment);
                    Insert(p, s);
                });
                arc += c.GetLength();
                var yaw = c.GetLastPointRotation();
                yaw = Quaternion.Normalize(new Quaternion(0f, yaw.Y, 0f, yaw.W));
                prefixEnds.Add((_points.Count, arc, Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(c.GetLastPointPos())));
            }
            foreach (var (count, start, pose) in prefixEnds)
                AddSamples(finish.shape!, pose, start, (p, s) => Probe(p, s, count, what, -1));
        }

        private static void AddSamples(TubeShape shape, Matrix4x4 pose, float arcStart, Action<Vector3, float> add)
        {
            for (int k = 0; k < shape.SampleCount; k += SampleStride)
                add(Vector3.Transform(shape.Positions[k], pose), arcStart + shape.Distances[k]);
        }

        private void Insert(Vector3 p, float s)
        {
            var key = Key(p);
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<int>();
            list.Add(_points.Count);
            _points.Add((p, s));
        }

        // Compares with the points added before index `limit`.
        private void Probe(Vector3 p, float s, int limit, string what, int segment)
        {
            var (kx, ky, kz) = Key(p);
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_grid.TryGetValue((kx + dx, ky + dy, kz + dz), out var list)) continue;
                foreach (int j in list)
                {
                    if (j >= limit) continue;
                    var (q, t) = _points[j];
                    if (MathF.Abs(s - t) < MinArcSeparation) continue;
                    float d = Vector3.Distance(p, q);
                    if (d < _minDistance)
                        Assert.Fail($"{what}, {(segment < 0 ? "the finish" : $"segment {segment}")}: tubes {d:0.00} m apart (need {_minDistance:0.00}) at {p} and {q}, {MathF.Abs(s - t):0} m apart along the track");
                }
            }
        }

        private static (int, int, int) Key(Vector3 v) => ((int)MathF.Floor(v.X / Cell), (int)MathF.Floor(v.Y / Cell), (int)MathF.Floor(v.Z / Cell));
    }
}
