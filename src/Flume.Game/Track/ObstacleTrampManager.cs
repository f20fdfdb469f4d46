using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Splines;

namespace Flume.Game.Track;

/// <summary>
/// Places the race's obstacles and trampolines once the track is complete: walks the chain from 180 units after the
/// start to its end in random steps, drops a random template from one of the three lists at each stop on segments
/// open to obstacles (beyond the first 30 % of the segment), rolls it around the tube and seats it on the wall with a
/// ray. Segments closed to obstacles are crossed in steps of half the minimum spacing.
/// </summary>
public sealed class ObstacleTrampManager : Behaviour
{
    /// <summary>Distance from the track's start where placing begins, world units.</summary>
    public const float StartDistance = 180f;

    /// <summary>Share of a segment's length at its entry that never gets an object.</summary>
    public const float ClearEntryShare = 0.3f;

    /// <summary>How far an object whose seating ray misses the tube is pushed along its local down, world units.</summary>
    public const float MissDrop = 1.3f;

    /// <summary>Obstacle and trampoline templates placed towards the left of the tube.</summary>
    public Template[] LeftObstacles = Array.Empty<Template>();

    /// <summary>Templates placed in the middle of the tube.</summary>
    public Template[] CenterObstacles = Array.Empty<Template>();

    /// <summary>Templates placed towards the right of the tube.</summary>
    public Template[] RightObstacles = Array.Empty<Template>();

    /// <summary>Range (x = min, y = max) of the random spacing between placed objects, world units along the track.</summary>
    public Vector2 ObstaclesDeltaDistance = new(20f, 40f);

    /// <summary>
    /// Speed along the track assumed for a trampoline throw when checking where it comes down, units per second
    /// (tuning: the fast end of a racer's speed, so a quicker racer still lands on open track).
    /// </summary>
    public float TrampolineLandingCheckSpeed = 30f;

    /// <summary>Chance (0 to 1) that a trampoline drawn for a spot is placed; otherwise the spot stays empty (tuning).</summary>
    public float TrampolineKeepShare = 0.5f;

    /// <summary>Share (0 to 1) of the placed trampolines that the bots steer round like obstacles (tuning).</summary>
    public float TrampolineBotsAvoidShare = 0.9f;

    /// <summary>Used only to evaluate a point on a segment's spline; it never moves by itself.</summary>
    public SplineFollower splineFollower = null!;

    /// <summary>The object <see cref="splineFollower"/> positions: gives the evaluated point's position and orientation.</summary>
    public GameObject FollowerGO = null!;

    /// <summary>Layers hit by the seating ray.</summary>
    public int layerMask = LayerMask.All;

    /// <summary>Current distance from the track's start, world units.</summary>
    public float currentPos = StartDistance;

    /// <summary>Chain index of the segment at <see cref="currentPos"/>.</summary>
    public int CurrentSplineIndex;

    /// <summary>The segment at <see cref="currentPos"/>.</summary>
    public TubeSceneController? tubeSceneController;

    /// <summary>Share of that segment's length covered at <see cref="currentPos"/>, along the way of travel (0 at its entry, 1 at its exit).</summary>
    public float localPercent;

    /// <summary>The last seating hit.</summary>
    public RaycastHit hit;

    private static List<TubeSceneController> Chain => SceneManager_.Instance!.tubeSceneControllers;

    /// <summary>Places every obstacle and trampoline of the race; called once the finish segment is in place, when the race has obstacles.</summary>
    public void SpawnObstaclesAndTramps()
    {
        currentPos = StartDistance;
        if (!SetFollowOffset(currentPos)) return;
        var random = World.Random;
        do
        {
            if (tubeSceneController!.ObstaclesAvailable && localPercent > ClearEntryShare)
            {
                int r = random.Range(0, 2);
                var list = r == 0 ? LeftObstacles : r == 1 ? CenterObstacles : RightObstacles;
                if (list.Length > 0) Place(list[random.Range(0, list.Length - 1)]);
                currentPos += random.Range(ObstaclesDeltaDistance.X, ObstaclesDeltaDistance.Y);
            }
            else
            {
                currentPos += 0.5f * ObstaclesDeltaDistance.X;
            }
        } while (SetFollowOffset(currentPos));
    }

    /// <summary>
    /// True when every segment that the stretch from <paramref name="from"/> to <paramref name="to"/> (units from the
    /// track's start) touches is open to obstacles, and the stretch ends before the end of the chain.
    /// </summary>
    public bool OpenTrackBetween(float from, float to)
    {
        var chain = Chain;
        float before = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            float after = before + segment.GetLength();
            if (after > from && !segment.ObstaclesAvailable) return false;
            if (to < after) return true;
            before = after;
        }
        return false;
    }

    /// <summary>
    /// Finds the segment at <paramref name="offset"/> units from the track's start and puts <see cref="FollowerGO"/> on
    /// its spline there. False, changing nothing, when the offset is not less than the chain's length.
    /// </summary>
    public bool SetFollowOffset(float offset)
    {
        var chain = Chain;
        float before = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            float length = segment.GetLength();
            if (offset < before + length)
            {
                CurrentSplineIndex = i;
                tubeSceneController = segment;
                localPercent = (offset - before) / length;
                // The follower faces the way of travel, so left and right lists stay on the racers' left and right.
                splineFollower.Direction = segment.followDirection;
                splineFollower.Spline = segment.splineComputer;
                splineFollower.SetPercent(segment.followDirection == Spline.Direction.Forward ? localPercent : 1f - localPercent);
                return true;
            }
            before += length;
        }
        return false;
    }

    // Instantiates a template at the follower's point, rolls it by its own range and seats it on the wall. Only a
    // share of the trampolines drawn stay, and one whose throw would come down beyond open track (a closed or 360
    // segment, the finish, the end) is taken away again: its spot stays empty.
    private void Place(Template template)
    {
        var placed = World.Instantiate(template, FollowerGO.Transform.Position, FollowerGO.Transform.Rotation);
        var trampoline = placed.GetComponentInChildren<TrampolineController>(includeInactive: true);
        if (trampoline != null)
        {
            float flight = trampoline.FlightSeconds(World.Physics.Gravity.Y) * trampoline.JumpForwardK * TrampolineLandingCheckSpeed;
            if (!World.Random.Chance(TrampolineKeepShare) || !OpenTrackBetween(currentPos, currentPos + flight))
            {
                placed.SetActive(false);
                World.Destroy(placed);
                return;
            }
            trampoline.SetBotsAvoid(World.Random.Chance(TrampolineBotsAvoidShare));
        }
        var controller = placed.GetComponentInChildren<ObstacleController>(includeInactive: true);
        var t = placed.Transform;
        Vector3 e = t.LocalEulerAngles;
        float roll = controller != null ? World.Random.Range(controller.minMaxAngle.X, controller.minMaxAngle.Y) : 0f;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, roll);
        Seat(t);
    }

    /// <summary>
    /// Casts a ray down the object's local down axis: on a "tube" hit the object moves to the hit point and rolls by the
    /// signed angle between the wall's normal and its up axis; otherwise it moves <see cref="MissDrop"/> units down.
    /// </summary>
    internal void Seat(Transform t)
    {
        Vector3 down = -t.Up;
        if (World.Physics.Raycast(t.Position, down, out hit, float.PositiveInfinity, layerMask) && hit.CompareTag(TubeSegmentBuilder.TubeTag))
        {
            t.Position = hit.Point;
            Vector3 e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + SignedWallTilt(t, hit.Normal));
        }
        else
        {
            t.Position += down * MissDrop;
        }
    }

    /// <summary>
    /// The roll, in degrees, that turns <paramref name="t"/>'s up axis onto <paramref name="normal"/>: the angle between
    /// them, positive when the normal leans away from the object's right axis (more than 90° from it), else negative.
    /// </summary>
    public static float SignedWallTilt(Transform t, Vector3 normal)
    {
        float angle = Mathx.Angle(normal, t.Up);
        return Mathx.AngleOver90(t.Right, normal) ? angle : -angle;
    }
}
