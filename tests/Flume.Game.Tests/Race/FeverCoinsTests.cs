/*
 * Checks where the fever's coins are laid along the track. OnTrack builds three segments and sets
 * the coin layout, the test sets the player's distance, and CreateCoins then lays the coins under
 * one parent object. The tests compare the positions of its children, with a tolerance of 1e-3 for
 * rounding.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Splines;
using Flume.Game.Track;

namespace Flume.Game.Tests.Race;

public class FeverCoinsTests
{
    // Straight segments end to end along +z from 0, the middle one followed backwards, and a coin template.
    private static (RaceScene scene, GameObject coins) OnTrack(float segmentLength)
    {
        var scene = new RaceScene(0);
        float z = 0f;
        for (int i = 0; i < 3; i++)
        {
            var dir = i == 1 ? Spline.Direction.Backward : Spline.Direction.Forward;
            var go = scene.World.CreateObject("Segment" + i);
            var spline = go.AddComponent<SplineComputer>();
            spline.Type = SplineComputer.SplineType.Linear;
            Vector3 a = new(0f, 0f, z), b = new(0f, 0f, z + segmentLength);
            // The backward segment gets its points in reverse, so following it backwards still
            // leads towards +z and a distance of d metres lies at z = d on the whole track.
            spline.SetPoints(dir == Spline.Direction.Forward ? new[] { a, b } : new[] { b, a });
            var segment = go.AddComponent<TubeSceneController>();
            segment.splineComputer = spline;
            segment.followDirection = dir;
            segment.m_Length = (float)spline.CalculateLength();
            scene.Track.tubeSceneControllers.Add(segment);
            z += segmentLength;
        }
        var coins = scene.World.CreateObject("FeverCoins");
        var fever = scene.Fever;
        fever.coinTemplate = new Template("coin", w => w.CreateObject("Coin"));
        fever.coinsParent = coins.Transform;
        // This counts rows, not coins: of 30 rows 20 carry three coins each, which makes the 60 in
        // the first test.
        fever.CoinsAmount = 30f;
        fever.CoinsDistance = new Vector2(0f, 4f);
        fever.coinMaxX = 1.5f;
        return (scene, coins);
    }

    /// <summary>
    /// Keeps the order of the children, which the checks on positions[0] to positions[2] rely on.
    /// </summary>
    private static List<Vector3> Positions(GameObject coins) => coins.Transform.Children.Select(c => c.Position).ToList();

    [Fact]
    public void Thirty_rows_from_70_m_ahead_lay_twenty_rows_of_three_with_two_gaps()
    {
        var (scene, coins) = OnTrack(100f);
        scene.Player.FollowerDistancePassed = 10f;
        scene.Fever.CreateCoins();
        var positions = Positions(coins);
        Assert.Equal(60, positions.Count);

        // Rows 6–10 and 16–20 are the gaps. Row 0 lies at 10 + 70 = 80 m and row 29 at 80 + 4 × 29
        // = 196 m, inside the 300 m track.
        var rows = new[] { 0, 1, 2, 3, 4, 5, 11, 12, 13, 14, 15, 21, 22, 23, 24, 25, 26, 27, 28, 29 };
        var expectedZ = rows.Select(k => 80f + 4f * k).ToArray();
        // The three coins of a row share one z, so Distinct reduces 60 values to 20.
        var z = positions.Select(p => p.Z).Distinct(new Near()).OrderBy(v => v).ToArray();
        Assert.Equal(expectedZ, z, new Near());
        // Each row: the middle coin 4 m above the centre line, the others 1.5 m to either side.
        Assert.Equal(new Vector3(0f, 4f, 80f), positions[0], new NearVector());
        Assert.Equal(new Vector3(1.5f, 4f, 80f), positions[1], new NearVector());
        Assert.Equal(new Vector3(-1.5f, 4f, 80f), positions[2], new NearVector());
        // On the segment followed backwards the distance still runs with z.
        Assert.Contains(positions, p => MathF.Abs(p.Z - 124f) < 1e-3f);
    }

    [Fact]
    public void Rows_past_the_end_of_the_track_are_not_laid()
    {
        var (scene, coins) = OnTrack(50f);
        scene.Player.FollowerDistancePassed = 10f;
        scene.Fever.CreateCoins();
        // Rows at 80, 84, … 148 fit in 150 m: rows 0–17, of which 0–5 and 11–15 carry coins.
        Assert.Equal(33, coins.Transform.ChildCount);
        // Row 18 would lie at 80 + 4 × 18 = 152 m, past the end. The 11 rows with coins before it
        // give 11 × 3 = 33.
        Assert.True(Positions(coins).Max(p => p.Z) < 150f);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// A constant hash makes Distinct compare values through the tolerant Equals; with
        /// differing hashes, nearly equal floats would count as distinct.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
