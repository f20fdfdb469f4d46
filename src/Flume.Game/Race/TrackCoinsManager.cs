using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Randomness;
using Flume.Engine.Splines;
using Flume.Game.Track;

namespace Flume.Game.Race;

/// <summary>
/// Lays the race's coins once its track is built: the rows and arcs of each segment type (on a share of the
/// segments, drawn per segment) and an arc over every good shortcut flight, clear of obstacles. The coins carry the
/// tag "coin" and are destroyed with the next reset; picked-up ones destroy themselves.
/// </summary>
public sealed class TrackCoinsManager : Behaviour
{
    /// <summary>The coin object copied for every coin; without one no coins are laid.</summary>
    public Template? coinTemplate;

    /// <summary>Where coins go and how many: patterns by segment type, shortcut arcs (level data).</summary>
    public CoinsData settings = new();

    /// <summary>Radius of the tube, metres: a coin stands at radius − <see cref="CoinsData.heightAboveWall"/>.</summary>
    public float tubeRadius = 4f;

    /// <summary>Layers the shortcut test rays hit: the tubes' walls.</summary>
    public int tubeLayerMask = LayerMask.All;

    /// <summary>The probe: a spline follower of its own that finds points on the segments.</summary>
    public SplineFollower probe = null!;

    /// <summary>Coins laid for the current race.</summary>
    public int CoinsLaid { get; private set; }

    /// <summary>Shortcut arcs laid for the current race.</summary>
    public int ShortcutsLaid { get; private set; }

    // Tag of the obstacles' and trampolines' roots, which coins keep clear of.
    private const string ObstacleContainerTag = "obstacleContainer";

    private readonly GameRandom _random = new(0);
    private readonly List<Vector3> _obstacles = new();
    private readonly List<GameObject> _tagged = new();
    private readonly List<TrackPoint> _points = new();
    private readonly List<Shortcut> _shortcuts = new();
    private readonly Dictionary<string, CoinSegmentPatternsData> _byName = new(StringComparer.Ordinal);

    /// <summary>A sample of the track's centre line: where, which ways are up and right, how far along, on which segment.</summary>
    public readonly record struct TrackPoint(Vector3 Position, Vector3 Up, Vector3 Right, float Distance, int Segment);

    /// <summary>A flight from the point at <see cref="Launch"/> down to the point at <see cref="Landing"/> (indexes of the samples).</summary>
    public readonly record struct Shortcut(int Launch, int Landing, float Gain);

    protected override void Awake()
    {
        foreach (var s in settings.segments) _byName[s.segment] = s;
    }

    /// <summary>
    /// Once the track and its obstacles stand: lays every coin of race number <paramref name="raceNum"/>. The segments
    /// that carry coins are drawn from a source of the race number's own, so that a race always has the same coins
    /// and laying them changes nothing else the race draws.
    /// </summary>
    public void SpawnCoins(int raceNum)
    {
        _random.Reseed(raceNum * 7919 + 17);
        CoinsLaid = 0;
        ShortcutsLaid = 0;
        var track = SceneManager_.Instance;
        if (coinTemplate == null || !probe.Exists() || track == null) return;
        GatherObstacles();
        var chain = track.tubeSceneControllers;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            if (segment.isFirstScene || segment.isFinishScene) continue;
            if (!_byName.TryGetValue(segment.GameObject.Name, out var patterns)) continue;
            if (_random.Value >= settings.segmentShare) continue;
            foreach (var pattern in patterns.patterns) LayPattern(segment, pattern);
        }
        LayShortcuts(chain);
    }

    // ---- rows and arcs on a segment ----

    private void LayPattern(TubeSceneController segment, CoinPatternData pattern)
    {
        float length = segment.GetLength();
        if (length <= 0f) return;
        int n = (int)MathF.Floor((pattern.to - pattern.from) * length / pattern.spacing) + 1;
        for (int k = 0; k < n; k++)
        {
            float share = pattern.from + k * pattern.spacing / length;
            float t = n > 1 ? (float)k / (n - 1) : 0.5f;
            float angle = pattern.angleFrom + (pattern.angleTo - pattern.angleFrom) * t + pattern.bulge * MathF.Sin(MathF.PI * t);
            var sample = Sample(segment, share);
            Quaternion onWall = sample.Rotation * Mathx.Euler(0f, 0f, angle);
            Vector3 at = sample.Position + Vector3.Transform(new Vector3(0f, -(tubeRadius - settings.heightAboveWall), 0f), onWall);
            Place(at, onWall);
        }
    }

    /// <summary>The probe's frame at <paramref name="share"/> of <paramref name="segment"/>'s length, in the way of travel.</summary>
    public SplineSample Sample(TubeSceneController segment, float share)
    {
        probe.Direction = segment.followDirection;
        probe.Spline = segment.splineComputer;
        probe.SetPercent(segment.followDirection == Spline.Direction.Forward ? share : 1f - share);
        return probe.Result;
    }

    // ---- shortcut arcs ----

    private void LayShortcuts(List<TubeSceneController> chain)
    {
        var s = settings.shortcuts;
        if (s.maxPerRace <= 0) return;
        SampleTrack(chain, s.sampleStep, _points);
        FindShortcuts(_points, s, _shortcuts);
        for (int i = 0; i < _shortcuts.Count && ShortcutsLaid < s.maxPerRace; i++)
        {
            var cut = _shortcuts[i];
            if (!ArcIsClear(chain, cut)) continue;
            LayArc(cut);
            ShortcutsLaid++;
        }
    }

    /// <summary>Samples the chain's centre line every <paramref name="step"/> metres, in the way of travel.</summary>
    public void SampleTrack(List<TubeSceneController> chain, float step, List<TrackPoint> points)
    {
        points.Clear();
        float before = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            float length = segment.GetLength();
            for (float d = 0f; d < length; d += step)
            {
                var sample = Sample(segment, d / length);
                points.Add(new TrackPoint(sample.Position, sample.Up, sample.Right, before + d, i));
            }
            before += length;
        }
    }

    /// <summary>
    /// Every launch sample's best landing further down the track (within reach and drop, saving at least
    /// <see cref="CoinShortcutData.minGain"/> metres beyond the flight's own length), best gain first, launches at
    /// least <see cref="CoinShortcutData.minApart"/> metres apart.
    /// </summary>
    public static void FindShortcuts(List<TrackPoint> points, CoinShortcutData s, List<Shortcut> found)
    {
        found.Clear();
        var candidates = new List<Shortcut>();
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            Shortcut best = default;
            for (int j = i + 1; j < points.Count; j++)
            {
                var b = points[j];
                float drop = a.Position.Y - b.Position.Y;
                if (drop < s.minDrop || drop > s.maxDrop) continue;
                float reach = Vector2.Distance(new Vector2(a.Position.X, a.Position.Z), new Vector2(b.Position.X, b.Position.Z));
                if (reach < s.minReach || reach > s.maxReach) continue;
                float gain = b.Distance - a.Distance - MathF.Sqrt(reach * reach + drop * drop);
                if (gain >= s.minGain && gain > best.Gain) best = new Shortcut(i, j, gain);
            }
            if (best.Gain > 0f) candidates.Add(best);
        }
        candidates.Sort(static (x, y) => y.Gain.CompareTo(x.Gain));
        foreach (var c in candidates)
        {
            bool apart = true;
            foreach (var f in found)
                if (MathF.Abs(points[f.Launch].Distance - points[c.Launch].Distance) < s.minApart) apart = false;
            if (apart) found.Add(c);
        }
    }

    // The arc starts just over the launch tube's rim on the landing's side, where a racer leaving for the shortcut
    // flies out (and well off the camera's path along the middle), and ends low inside the landing tube.
    private void ArcEnds(Shortcut cut, out Vector3 from, out Vector3 to)
    {
        var a = _points[cut.Launch];
        var b = _points[cut.Landing];
        float side = Vector3.Dot(b.Position - a.Position, a.Right) >= 0f ? 1f : -1f;
        from = a.Position + a.Right * (side * (tubeRadius + RimClearance)) + a.Up * RimClearance;
        to = b.Position - b.Up * (tubeRadius - settings.heightAboveWall);
    }

    // Metres beyond the tube's radius, and over its centre line, at which a shortcut arc starts.
    private const float RimClearance = 1f;

    /// <summary>A point of the arc at <paramref name="t"/> (0..1): the straight line lifted by a parabola of the apex height.</summary>
    public static Vector3 ArcPoint(Vector3 from, Vector3 to, float apex, float t) =>
        Vector3.Lerp(from, to, t) + new Vector3(0f, 4f * apex * t * (1f - t), 0f);

    // No other tube may stand in the flight's way; the launch and landing tubes themselves are passed through.
    private bool ArcIsClear(List<TubeSceneController> chain, Shortcut cut)
    {
        ArcEnds(cut, out var from, out var to);
        var launch = chain[_points[cut.Launch].Segment].Transform;
        var landing = chain[_points[cut.Landing].Segment].Transform;
        const int Legs = 16;
        Vector3 prev = from;
        for (int k = 1; k <= Legs; k++)
        {
            Vector3 next = ArcPoint(from, to, settings.shortcuts.apexHeight, (float)k / Legs);
            Vector3 leg = next - prev;
            float length = leg.Length();
            if (length > 1e-4f && World.Physics.Raycast(prev, leg, out var hit, length, tubeLayerMask))
            {
                var root = hit.Transform?.Root;
                if (root != launch.Root && root != landing.Root) return false;
            }
            prev = next;
        }
        return true;
    }

    private void LayArc(Shortcut cut)
    {
        ArcEnds(cut, out var from, out var to);
        float apex = settings.shortcuts.apexHeight;
        // Arc length from a fine polyline, so the coins stand evenly spaced.
        const int Fine = 64;
        float total = 0f;
        Vector3 prev = from;
        for (int k = 1; k <= Fine; k++)
        {
            Vector3 p = ArcPoint(from, to, apex, (float)k / Fine);
            total += Vector3.Distance(prev, p);
            prev = p;
        }
        int n = Math.Max(2, (int)(total / settings.shortcuts.spacing) + 1);
        Vector3 heading = to - from;
        heading.Y = 0f;
        Quaternion facing = heading.LengthSquared() > 1e-6f ? Mathx.LookRotation(Vector3.Normalize(heading), Vector3.UnitY) : Quaternion.Identity;
        for (int k = 0; k < n; k++) Place(ArcPoint(from, to, apex, (float)k / (n - 1)), facing);
    }

    // ---- placing ----

    private void GatherObstacles()
    {
        _obstacles.Clear();
        _tagged.Clear();
        World.FindGameObjectsWithTag(ObstacleContainerTag, _tagged);
        foreach (var go in _tagged) _obstacles.Add(go.Transform.Position);
        _tagged.Clear();
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        float clear = settings.obstacleClearance;
        foreach (var o in _obstacles)
            if (Vector3.DistanceSquared(o, position) < clear * clear) return;
        World.Instantiate(coinTemplate!, position, rotation, Transform);
        CoinsLaid++;
    }
}
