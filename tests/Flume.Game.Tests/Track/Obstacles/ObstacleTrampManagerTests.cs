using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Game.Track;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Track.Obstacles;

public class ObstacleTrampManagerTests
{
    [Fact]
    public void ClosedSegmentsAreCrossedInHalfSteps_AndNothingLandsInASegmentsFirst30Percent()
    {
        // Segments end at about 100, 200, 295 (closed from 200), 395 and 495; spacing fixed at 20.
        var scene = new ObstacleScene(new[] { 100f, 100f, 95f, 100f, 100f }, open: new[] { true, true, false, true, true }, probes: true);
        // Equal ends leave the random draw no room, so the expected distances hold for any seed.
        scene.Manager.ObstaclesDeltaDistance = new Vector2(20f, 20f);

        scene.Manager.SpawnObstaclesAndTramps();

        // 180 (0.8 of segment 1), then 200..290 in steps of 10 over the closed segment, 300..320 inside the next one's
        // first 30 %, 330 (0.35), and so on; steps of 20 over the closed segment would have given 340 instead of 330.
        Assert.Equal(new[] { 180f, 330f, 350f, 370f, 390f, 430f, 450f, 470f, 490f }, scene.Placed.Select(p => p.at));
        // The last segment shows the same rule: from 390 the stops 410 (share 0.15) and 420 (0.25)
        // are passed over in steps of 10, and 430 (0.35) is the first one used.
        Assert.All(scene.Placed, p => Assert.True(p.localPercent > 0.3f));
    }

    [Fact]
    public void RandomSpacing_StaysInItsRange_SkippingOnlyTheFirst30PercentOfSegments()
    {
        var lengths = Enumerable.Repeat(100f, 14).ToArray();
        var scene = new ObstacleScene(lengths, probes: true);
        scene.Manager.ObstaclesDeltaDistance = new Vector2(20f, 40f);

        scene.Manager.SpawnObstaclesAndTramps();

        var at = scene.Placed.Select(p => p.at).ToList();
        // The first stop is fixed and takes no draw from the spacing range.
        Assert.Equal(180f, at[0]);
        // Without a minimum count, a manager that stopped early would pass the gap checks below on
        // a handful of samples.
        Assert.True(at.Count >= 25, $"only {at.Count} placed");
        Assert.All(scene.Placed, p => Assert.True(p.localPercent > 0.3f));
        for (int i = 1; i < at.Count; i++)
        {
            // The gap is a draw d in [20, 40] plus k steps of 10 taken because the stops at +d, +d+10, ... lay in the
            // first 30 % of a segment.
            float gap = at[i] - at[i - 1];
            // For example, a gap of 55 from 180 is explained by k = 2: d = 35, and the stops at
            // 215 and 225 both lie in a first 30 %. With k = 1, d would be 45 and is refused.
            bool explained = Enumerable.Range(0, 8).Any(k =>
            {
                float d = gap - 10f * k;
                if (d < 20f - 1e-3f || d > 40f + 1e-3f) return false;
                // For k = 0 the range is empty and All is true, so a plain gap of 20 to 40 needs
                // no skipped stop.
                return Enumerable.Range(0, k).All(j => InFirst30Percent(at[i - 1] + d + 10f * j));
            });
            Assert.True(explained, $"gap {gap} between {at[i - 1]} and {at[i]}");
        }

        // The remainder is the place within a segment only because each segment here is 100 long;
        // the extra 0.5 allows for joints that are not exactly at multiples of 100.
        static bool InFirst30Percent(float distance) => distance % 100f <= 30f + 0.5f;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Trampolines_GoOnlyWhereTheirThrowComesDownOnOpenTrack_WithTheBotHintAsDrawn(float botsAvoidShare)
    {
        // Open track from 50 to 650, then a closed segment and the finish.
        var scene = new ObstacleScene(new[] { 50f, 600f, 100f, 50f }, open: new[] { false, true, false, false });
        var pad = scene.World.GetTemplate("TrampolineLeft");
        scene.Manager.LeftObstacles = scene.Manager.CenterObstacles = scene.Manager.RightObstacles = new[] { pad };
        scene.Manager.TrampolineBotsAvoidShare = botsAvoidShare;

        scene.Manager.SpawnObstaclesAndTramps();
        scene.World.Frame(1f / 60f);

        var data = ObstacleScene.Obstacles.obstacles.Single(o => o.name == "TrampolineLeft");
        float flight = 2f * data.JumpUpSpeed / -scene.World.Physics.Gravity.Y * data.JumpForwardK * scene.Manager.TrampolineLandingCheckSpeed;
        // The level track runs along +z from the origin: z is the distance along it.
        var placed = scene.World.FindObjectsOfType<TrampolineController>().Select(t => t.Transform.Position.Z).ToList();
        Assert.NotEmpty(placed);
        Assert.All(placed, z => Assert.InRange(z + flight, 0f, 650f));
        // Up to the last spot whose throw still lands in time: spots further on are left empty, not the track's end.
        Assert.True(placed.Max() + flight > 650f - scene.Manager.ObstaclesDeltaDistance.Y - 1f);
        Assert.All(scene.World.FindObjectsOfType<TrampolineController>(), t => Assert.Equal(botsAvoidShare == 1f, t.BotsAvoid));
    }

    [Theory]
    [InlineData(0f, 100f, true)]
    [InlineData(40f, 260f, true)]   // two open segments
    [InlineData(40f, 310f, false)]  // into the closed one
    [InlineData(310f, 330f, false)] // on it
    [InlineData(360f, 380f, true)]
    [InlineData(360f, 400f, false)] // not before the end
    public void OpenTrackBetween_NeedsEverySegmentOnTheWayOpen_AndTheEndAhead(float from, float to, bool open)
    {
        var scene = new ObstacleScene(new[] { 100f, 200f, 50f, 50f }, open: new[] { true, true, false, true });
        Assert.Equal(open, scene.Manager.OpenTrackBetween(from, to));
    }

    [Fact]
    public void ATrackShorterThan180GetsNothing()
    {
        // The lengths add up to 170, so the track ends before the first stop at 180.
        var scene = new ObstacleScene(new[] { 60f, 60f, 50f }, probes: true);
        scene.Manager.SpawnObstaclesAndTramps();
        Assert.Empty(scene.Placed);
    }

    [Fact]
    public void TheListIsDrawnUniformly_NotTheTemplates()
    {
        // One template on the left, one in the centre, five on the right: a draw over templates would put 5 in 7 right.
        var scene = new ObstacleScene(Enumerable.Repeat(100f, 60).ToArray(), probes: true, rightProbes: 5);
        // A fixed spacing of 20 over 60 segments yields a sample large enough for the shares
        // below.
        scene.Manager.ObstaclesDeltaDistance = new Vector2(20f, 20f);

        scene.Manager.SpawnObstaclesAndTramps();

        int n = scene.Placed.Count;
        double left = scene.Placed.Count(p => p.list == "left") / (double)n;
        double center = scene.Placed.Count(p => p.list == "center") / (double)n;
        double right = scene.Placed.Count(p => p.list.StartsWith("right")) / (double)n;
        Assert.True(n > 150);
        // A uniform draw over the lists gives each about 0.33. A draw over the templates would
        // give 1/7 (0.14) left and centre and 5/7 (0.71) right, all outside these bounds.
        Assert.InRange(left, 0.25, 0.42);
        Assert.InRange(center, 0.25, 0.42);
        Assert.InRange(right, 0.25, 0.42);
        // Each of the five right templates must turn up, so the choice inside a list varies too.
        Assert.Equal(5, scene.Placed.Where(p => p.list.StartsWith("right")).Select(p => p.list).Distinct().Count());
    }

    [Fact]
    public void RealTemplates_SitOnTheTubeWall_RightListOnTheRacersRight()
    {
        var scene = new ObstacleScene(Enumerable.Repeat(100f, 12).ToArray());
        scene.Manager.SpawnObstaclesAndTramps();

        // Real templates do not write to Placed, so the objects are found by their tag.
        var placed = scene.World.FindGameObjectsWithTag(ObstacleContent.ObstacleContainerTag);
        Assert.NotEmpty(placed);
        float radius = scene.Data.tube.radius;
        foreach (var go in placed)
        {
            var controller = go.GetComponent<ObstacleController>()!;
            var p = go.Transform.Position;
            // Level straight segments along +z: the centre line is the z axis at height 0, the racers' right is +x.
            float fromAxis = new Vector2(p.X, p.Y).Length();
            Assert.InRange(fromAxis, radius - 0.05f, radius + 0.05f);
            // Up must point from the wall towards the axis; 0.97 allows a lean of about 14
            // degrees.
            Assert.True(Vector3.Dot(go.Transform.Up, -Vector3.Normalize(new Vector3(p.X, p.Y, 0f))) > 0.97f, $"{go.Name} does not stand on the wall");
            if (controller.obstaclePos == ObstacleController.ObstaclePos.Right) Assert.True(p.X > 0.5f, $"{go.Name} at {p}");
            if (controller.obstaclePos == ObstacleController.ObstaclePos.Left) Assert.True(p.X < -0.5f, $"{go.Name} at {p}");
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-25f)]
    public void Seating_OnATube_MovesToTheHit_AndRollsUpOntoTheWallsNormal(float wallTilt)
    {
        var scene = new ObstacleScene(new[] { 50f, 50f });
        var wall = scene.World.CreateObject("wall");
        // Seat needs both: the layer is the one in the mask given to the manager, and the tag
        // marks the hit as a tube. The next test shows that the layer alone is not enough.
        wall.Tag = TubeSegmentBuilder.TubeTag;
        wall.Layer = scene.Data.tube.layer;
        wall.Transform.SetPositionAndRotation(new Vector3(0f, -5f, 500f), Mathx.Euler(0f, 0f, wallTilt));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var item = scene.World.CreateObject("item");
        // The item starts rolled by 5 degrees, so it has to turn by 15 or by -30 degrees to match
        // the wall.
        item.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 500f), Mathx.Euler(0f, 0f, 5f));

        scene.Manager.Seat(item.Transform);

        var normal = Vector3.Transform(Mathx.Up, wall.Transform.Rotation);
        Assert.True(Mathx.Angle(item.Transform.Up, normal) < 0.05f, $"up {item.Transform.Up}, normal {normal}");
        // Exact equality holds because the item is put on the hit point itself, with no offset.
        Assert.Equal(scene.Manager.hit.Point, item.Transform.Position);
        Assert.True(scene.Manager.hit.Collider!.GameObject == wall);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Seating_WithoutATubeBelow_PushesTheObject13Down(bool somethingElseBelow)
    {
        var scene = new ObstacleScene(new[] { 50f, 50f });
        if (somethingElseBelow)
        {
            var floor = scene.World.CreateObject("floor");
            // The floor is on the tube's layer but does not get the tube tag, so it must count as
            // no tube.
            floor.Layer = scene.Data.tube.layer;
            floor.Transform.Position = new Vector3(0f, -5f, 500f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        }
        var item = scene.World.CreateObject("item");
        item.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 500f), Mathx.Euler(0f, 0f, 30f));
        // Taken before seating, so the expected push follows the item's starting roll even if Seat
        // turns it.
        var down = -item.Transform.Up;

        scene.Manager.Seat(item.Transform);

        // The push is 1.3 units along the item's own down, not the world's: at a roll of 30
        // degrees that is 0.65 sideways and about 1.13 in height.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 500f) + down * 1.3f, item.Transform.Position) < 1e-4f);
    }
}
