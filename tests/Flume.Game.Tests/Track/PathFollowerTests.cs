/*
 * Checks how a PathFollower carries an object over a chain of splines: placing it by offset,
 * riding over segment ends, stopping, searching for the nearest point and copying its state. The
 * nested Chain lays straight segments along +z from z = 0, so the object's z is its true distance
 * and can be compared with FollowerDistancePassed. A ride takes SetFollowOffsetDistance, SetSpeed
 * and StartFollow, in that order, and then moves only as Step runs frames. The second segment can
 * run backward, which must not change the distances.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Splines;
using Flume.Game.Track;

namespace Flume.Game.Tests.Track;

public class PathFollowerTests
{
    /// <summary>
    /// The tolerances below build on this frame time: speed 24 moves 0.4 units a frame and speed 30
    /// moves 0.5.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Straight segments laid end to end along +z (segment k from z = sum of the earlier lengths), each spline
    /// running the way its direction says, and one follower on its own object.
    /// </summary>
    private sealed class Chain
    {
        public Chain(float[] lengths, Spline.Direction middle = Spline.Direction.Forward)
        {
            World = new World(1);
            World.BeginBuild();
            Manager = World.CreateObject("Track").AddComponent<SceneManager_>();
            float z = 0f;
            for (int i = 0; i < lengths.Length; i++)
            {
                // Only the second segment takes the given direction; the others run forward.
                var dir = i == 1 ? middle : Spline.Direction.Forward;
                var go = World.CreateObject($"Segment {i}");
                var spline = go.AddComponent<SplineComputer>();
                spline.Type = SplineComputer.SplineType.Linear;
                Vector3 a = new(0, 0, z), b = new(0, 0, z + lengths[i]);
                // A backward spline starts at the far end, so percent 1 is where the follower
                // enters and 0 is where it leaves. Travel still goes along +z.
                spline.SetPoints(dir == Spline.Direction.Forward ? new[] { a, b } : new[] { b, a });
                var c = go.AddComponent<TubeSceneController>();
                c.splineComputer = spline;
                c.followDirection = dir;
                c.m_Length = (float)spline.CalculateLength();
                Manager.tubeSceneControllers.Add(c);
                z += lengths[i];
            }
            var f = World.CreateObject("Follower");
            Toolkit = f.AddComponent<SplineFollower>();
            Follower = f.AddComponent<PathFollower>();
            Follower.splineFollower = Toolkit;
            World.EndBuild();
            // Both callbacks are in place before InitFollower and any ride, so the counters miss
            // no call.
            Follower.SetFollowerUpdateCallback(() => Updates++);
            Follower.SetReachedLastTubeEndCallback(() => Ends++);
            Follower.InitFollower(0);
        }

        public World World { get; }
        public SceneManager_ Manager { get; }
        public SplineFollower Toolkit { get; }
        public PathFollower Follower { get; }
        public int Updates, Ends;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Frame(Frame);
        }
    }

    /// <summary>
    /// Offset 120 is 20 units into the 50 unit segment: 20/50 = 0.4 forward, 1 - 0.4 = 0.6
    /// backward. Offset 229.9 gives 79.9/80 = 0.99875 after 150 passed units. At 230, the full
    /// length, no segment holds the offset: the call returns false and index and percent stay 0,
    /// but the passed length has grown to 230.
    /// </summary>
    [Theory]
    [InlineData(Spline.Direction.Forward, 120f, true, 1, 0.4, 100f)]
    [InlineData(Spline.Direction.Backward, 120f, true, 1, 0.6, 100f)]
    [InlineData(Spline.Direction.Forward, 0f, true, 0, 0.0, 0f)]
    [InlineData(Spline.Direction.Forward, 229.9f, true, 2, 0.99875, 150f)]
    [InlineData(Spline.Direction.Forward, 230f, false, 0, 0.0, 230f)]
    public void SetFollowOffsetDistance_PlacesOnTheSegmentHoldingTheOffset(Spline.Direction middle, float offset, bool placed, int index, double percent, float passed)
    {
        var chain = new Chain(new[] { 100f, 50f, 80f }, middle);

        Assert.Equal(placed, chain.Follower.SetFollowOffsetDistance(offset));

        Assert.Equal(index, chain.Follower.CurrentSplineIndex);
        Assert.Equal(percent, chain.Toolkit.Percent, 3);
        Assert.Equal(passed, chain.Follower.TotalPassedTubesLength, 3);
        // Placing does not touch this distance; StartFollow brings it up to date, as the next test
        // shows.
        Assert.Equal(0f, chain.Follower.FollowerDistancePassed);
        if (placed) Assert.Equal(offset, chain.Follower.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(Spline.Direction.Forward)]
    [InlineData(Spline.Direction.Backward)]
    public void TheDistanceStaysContinuousAcrossSegmentEnds_AndTheEndIsReportedOnce(Spline.Direction middle)
    {
        var chain = new Chain(new[] { 100f, 50f, 80f }, middle);
        var f = chain.Follower;
        f.SetFollowOffsetDistance(80f);
        f.SetSpeed(24f);
        f.StartFollow();
        // StartFollow reports one update by itself, before any frame has run.
        Assert.Equal(1, chain.Updates);
        Assert.Equal(80f, f.FollowerDistancePassed, 3);

        float last = f.FollowerDistancePassed;
        float step = 24f * Frame;
        int frames = 0;
        // The remaining 150 units take about 375 frames at 0.4 each; the limit of 1000 keeps a
        // follower that never arrives from hanging the test.
        while (f.m_IsFollowing && frames++ < 1000)
        {
            chain.Step();
            float d = f.FollowerDistancePassed;
            // Up to the carried-over advance: the end frame keeps the old distance, the next adds the carry.
            Assert.InRange(d - last, 0f, 3f * step + 1e-3f);
            // On a straight chain the distance is where the object is.
            if (f.m_IsFollowing) Assert.InRange(f.Transform.Position.Z - d, -1e-3f, 2f * step + 1e-3f);
            last = d;
        }

        Assert.Equal(1, chain.Ends);
        // An index equal to the number of segments marks a finished ride.
        Assert.Equal(3, f.CurrentSplineIndex);
        Assert.False(chain.Toolkit.Follow);
        // The distance can stay a little short of 230, because the frame that reaches the end does
        // not add its advance; the passed length below does get the full 230.
        Assert.InRange(f.FollowerDistancePassed, 230f - 2f * step, 230f);
        Assert.Equal(230f, f.TotalPassedTubesLength, 3);
        float atEnd = f.FollowerDistancePassed;
        int updates = chain.Updates;
        // Further frames after the end must neither report it again nor send updates.
        chain.Step(30);
        Assert.Equal(1, chain.Ends);
        Assert.Equal(atEnd, f.FollowerDistancePassed);
        Assert.Equal(updates, chain.Updates);
    }

    [Fact]
    public void AHandOverOntoAShorterSegment_DoesNotThrowTheFollowerAhead()
    {
        // Following starts on the long first segment; the short ones after it must each be ridden in full.
        var chain = new Chain(new[] { 120f, 10f, 10f, 10f, 50f });
        var f = chain.Follower;
        f.SetFollowOffsetDistance(110f);
        f.SetSpeed(30f);
        f.StartFollow();
        var seen = new HashSet<int>();
        // 90 frames at 0.5 units are 45 units, which takes the follower from 110 to about 155,
        // just onto the last segment that starts at 150.
        for (int i = 0; i < 90; i++)
        {
            chain.Step();
            // A 10 unit segment takes about 20 frames, so one that was ridden in full is bound to
            // be seen here.
            seen.Add(f.CurrentSplineIndex);
            // A follower thrown ahead at a joint would show as a z well beyond the counted
            // distance; 1 unit is two frames of travel.
            Assert.InRange(f.Transform.Position.Z - f.FollowerDistancePassed, -1e-3f, 1f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.OrderBy(i => i));
        // 110 m + 90 frames at 0.5 m; each of the four hand-overs carries over the end frame's advance, within a frame's advance of the true overshoot.
        Assert.InRange(f.FollowerDistancePassed, 152.9f, 157.1f);
    }

    [Fact]
    public void StopFollow_KeepsThePlace_AndStartFollowAfterTheLastSegmentDoesNothing()
    {
        var chain = new Chain(new[] { 100f, 50f });
        var f = chain.Follower;
        f.SetFollowOffsetDistance(20f);
        f.SetSpeed(10f);
        f.StartFollow();
        // Half a second at speed 10 brings the follower from 20 to about 25, well inside the first
        // segment.
        chain.Step(30);
        f.StopFollow();
        float z = f.Transform.Position.Z;
        chain.Step(30);
        Assert.Equal(z, f.Transform.Position.Z);

        // Index 2 is one past the two segments, the same state a finished ride leaves.
        f.CurrentSplineIndex = 2;
        f.StartFollow();
        Assert.False(f.m_IsFollowing);
    }

    [Fact]
    public void TheNearestPointSearch_FailsItsFirstPassAt15Units_AndTheNextPassWalksFromTheTakeOffPoint()
    {
        var chain = new Chain(new[] { 100f, 50f, 80f });
        var f = chain.Follower;
        f.deltaPosToMove = 0.5f;
        f.SetFollowOffsetDistance(50f);
        // The body is 15 units beside the track at z = 120: outside the first pass's radius of 10,
        // inside that of a later pass.
        var body = new Vector3(15f, 0f, 120f);

        Assert.True(f.FindNearest(body));

        Assert.Equal(1, f.CurrentSplineIndex);
        Assert.Equal(100f, f.TotalPassedTubesLength, 3);
        // The search moves over the joint at 100 and records the one segment it left behind.
        Assert.Single(f.AlreadyPassedTubeScenes);
        // One step past the nearest point (z = 120).
        Assert.InRange(f.Transform.Position.Z, 120f, 121f);
        // The take-off point is segment 0 at 50/100 = 0.5. It has to be kept, because a failed
        // pass ends on the last segment and the next one must not start from there.
        Assert.Same(chain.Manager.tubeSceneControllers[0].splineComputer, f.findNearestStartComputer);
        Assert.Equal(0, f.findNearestStartSplineIndex);
        Assert.Equal(0.5, f.findNearestStartPercent, 6);

        // The first pass alone, with its 10-unit radius, finds nothing and ends on the last segment.
        f.SetFollowOffsetDistance(50f);
        // The single pass is called directly here, so its starting percent is set by hand.
        f.findNearestStartPercent = 0.5;
        Assert.False(f.FindNearestPass(body, 1));
        Assert.Equal(2, f.CurrentSplineIndex);
    }

    /// <summary>
    /// 4 units are within the first radius, 95 need one that has grown close to the limit, and 150
    /// lie beyond it, so the search gives up. The index -1 is not read in that case.
    /// </summary>
    [Theory]
    [InlineData(4f, true, 1)]
    [InlineData(95f, true, 1)]
    [InlineData(150f, false, -1)]
    public void TheSearchRadiusGrowsUpTo100Units(float away, bool found, int index)
    {
        var chain = new Chain(new[] { 100f, 50f, 80f });
        var f = chain.Follower;
        f.SetFollowOffsetDistance(50f);

        Assert.Equal(found, f.FindNearest(new Vector3(away, 0f, 125f)));
        if (found)
        {
            Assert.Equal(index, f.CurrentSplineIndex);
            Assert.InRange(f.Transform.Position.Z, 125f, 126f);
        }
    }

    [Fact]
    public void Copy_TakesOverSplineDirectionPercentAndThe360Flag()
    {
        var chain = new Chain(new[] { 100f, 50f }, Spline.Direction.Backward);
        // Set before the follower is placed, so that the flag is there when it moves onto this
        // segment.
        chain.Manager.tubeSceneControllers[1].is360Tube = true;
        // 110 is 10 units into the backward segment, percent 0.8, so percent and direction both
        // differ from those of a forward segment's start.
        chain.Follower.SetFollowOffsetDistance(110f);

        var other = chain.World.CreateObject("Other");
        var copy = other.AddComponent<PathFollower>();
        copy.splineFollower = other.AddComponent<SplineFollower>();
        copy.Copy(chain.Follower);

        Assert.True(chain.Follower.isFollowing360Tube);
        Assert.True(copy.isFollowing360Tube);
        Assert.Same(chain.Toolkit.Spline, copy.splineFollower.Spline);
        Assert.Equal(Spline.Direction.Backward, copy.splineFollower.Direction);
        Assert.Equal(chain.Toolkit.Percent, copy.splineFollower.Percent);
        // No frame has run since Copy, so the copy itself must have moved the object.
        Assert.Equal(chain.Follower.Transform.Position, other.Transform.Position);
    }

    [Fact]
    public void InitFollower_RegistersOnce_AndStopFollowersStopsEveryFollower()
    {
        var chain = new Chain(new[] { 100f });
        // The Chain constructor has already called InitFollower; this second call must not add the
        // follower again.
        chain.Follower.InitFollower(0);
        Assert.Single(chain.Manager.pathFollowers);
        chain.Follower.SetSpeed(10f);
        chain.Follower.StartFollow();

        chain.Manager.StopFollowers();

        Assert.False(chain.Follower.m_IsFollowing);
        // Both the follower's own flag and the spline follower beneath it have to stop.
        Assert.False(chain.Toolkit.Follow);
        chain.Manager.RemoveFollower(chain.Follower);
        Assert.Empty(chain.Manager.pathFollowers);
    }
}
