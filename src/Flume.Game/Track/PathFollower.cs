using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Engine.Splines;
using Flume.Game.Racers;

namespace Flume.Game.Track;

/// <summary>
/// Moves one object (a racer or a booster) along the whole chain of segments: binds the toolkit's spline follower
/// to the chain, hands it over from segment to segment with the carried-over advance, keeps the distance travelled
/// from the track's start, reports the end of the last segment, places the follower at a distance, and after a
/// landing searches the chain ahead for the point nearest to the racer's body. Every frame it calls its owner's
/// update callback.
/// </summary>
public sealed class PathFollower : Behaviour
{
    /// <summary>The racer that owns this follower (none for a booster); gets the answer of <see cref="FindNearest()"/>.</summary>
    public CharController? charController;

    /// <summary>The toolkit follower that advances along one spline at a time.</summary>
    public SplineFollower splineFollower = null!;

    /// <summary>Index in the track manager's chain of the segment being followed.</summary>
    public int CurrentSplineIndex;

    /// <summary>Distance travelled from the track's start, world units.</summary>
    public float FollowerDistancePassed;

    /// <summary>Summed length of the segments already finished, world units.</summary>
    public float TotalPassedTubesLength;

    /// <summary>Length of the segment being followed, world units.</summary>
    public float m_CurrentSplineLength;

    /// <summary>The per-frame loop runs.</summary>
    public bool m_IsFollowing;

    /// <summary>World position of the object when it was created; <see cref="InitFollower"/> moves it back there.</summary>
    public Vector3 startPos;

    /// <summary>The current segment is a 360 tube.</summary>
    public bool isFollowing360Tube;

    /// <summary>The owner's per-frame update; must be set before following starts.</summary>
    public Action? followerUpdateCallback;

    /// <summary>Measured advance per physics step length, world units per second.</summary>
    public float currentSpeed;

    /// <summary>The previous and the current <see cref="m_CurrentSplineLength"/> × percent, world units.</summary>
    public float prevDist, currentL;

    /// <summary><see cref="CurrentSplineIndex"/> at the end of the previous loop.</summary>
    public int prevSplineIndex;

    /// <summary>Segments whose length is already counted in <see cref="TotalPassedTubesLength"/>.</summary>
    public List<TubeSceneController> AlreadyPassedTubeScenes = new();

    /// <summary>360 segments followed to their exit since <see cref="InitFollower"/> (riding, not the landing search).</summary>
    public int Passed360Tubes;

    /// <summary>Called when the end of the last segment is reached.</summary>
    public Action? reachedLastTubeEndCallback;

    /// <summary>Step of the nearest-point search, world units (level data).</summary>
    public float deltaPosToMove = 0.5f;

    /// <summary>Spline, percent and chain index where the current nearest-point search began.</summary>
    public SplineComputer? findNearestStartComputer;

    /// <summary>Percent where the current nearest-point search began.</summary>
    public double findNearestStartPercent;

    /// <summary>Chain index where the current nearest-point search began.</summary>
    public int findNearestStartSplineIndex;

    // The passed-segment bookkeeping at the search start, so every pass walks from the take-off point.
    private float _findNearestStartPassedLength;
    private int _findNearestStartPassedCount;

    // The track manager, kept between frames: the lookup takes a lock, and every follower reads the chain
    // several times a frame. Looked up again only when the kept one was destroyed.
    private SceneManager_? _track;

    private SceneManager_? Track => _track.Exists() ? _track : (_track = SceneManager_.Instance);

    private List<TubeSceneController> Chain => Track!.tubeSceneControllers;

    protected override void Awake() => startPos = Transform.Position;

    // A booster's follower is destroyed with its booster at the end of the track: the track manager must not keep it (and all it holds).
    protected override void OnDestroy() => Track?.RemoveFollower(this);

    protected override void Update()
    {
        if (m_IsFollowing) FollowLoop();
    }

    /// <summary>
    /// Prepares for a race: forgets the passed segments, moves the object back to <see cref="startPos"/>, zeroes the
    /// distance, registers with the track manager and makes segment <paramref name="i"/> the current one.
    /// </summary>
    public void InitFollower(int i)
    {
        AlreadyPassedTubeScenes.Clear();
        // Room for every segment of the race, so that passing them never grows the list mid-race.
        var track = Track;
        if (track != null) AlreadyPassedTubeScenes.EnsureCapacity(track.tubeSceneControllers.Count);
        Transform.Position = startPos;
        FollowerDistancePassed = 0f;
        Passed360Tubes = 0;
        track?.AddFollower(this);
        CurrentSplineIndex = i;
    }

    /// <summary>
    /// Puts a follower that is being used again (a pooled booster's) back into the state of a new one: nothing
    /// travelled or listed, no callbacks, and its spline follower off the spline with its defaults.
    /// </summary>
    public void ResetAsNew()
    {
        CurrentSplineIndex = 0;
        FollowerDistancePassed = 0f;
        TotalPassedTubesLength = 0f;
        m_CurrentSplineLength = 0f;
        m_IsFollowing = false;
        isFollowing360Tube = false;
        Passed360Tubes = 0;
        followerUpdateCallback = null;
        currentSpeed = 0f;
        prevDist = 0f;
        currentL = 0f;
        prevSplineIndex = 0;
        AlreadyPassedTubeScenes.Clear();
        reachedLastTubeEndCallback = null;
        findNearestStartComputer = null;
        findNearestStartPercent = 0.0;
        findNearestStartSplineIndex = 0;
        _findNearestStartPassedLength = 0f;
        _findNearestStartPassedCount = 0;
        splineFollower.Follow = false;
        splineFollower.Spline = null;
        splineFollower.SetPercent(0.0);
        splineFollower.FollowSpeed = 1f;
        splineFollower.Direction = Spline.Direction.Forward;
    }

    /// <summary>
    /// Places the follower <paramref name="offset"/> world units from the track's start. False, moving nothing, when the
    /// offset is not less than the chain's length. Leaves the distance travelled and the following state alone.
    /// </summary>
    public bool SetFollowOffsetDistance(float offset)
    {
        AlreadyPassedTubeScenes.Clear();
        var chain = Chain;
        float a = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            float length = segment.GetLength();
            float b = a + length;
            if (offset < b)
            {
                CurrentSplineIndex = i;
                TotalPassedTubesLength = a;
                EnterSegment(segment);
                float percent = (offset - a) / length;
                splineFollower.SetPercent(segment.followDirection == Spline.Direction.Forward ? percent : 1f - percent);
                // The jump is no advance: the next speed measure starts afresh.
                prevSplineIndex = -1;
                return true;
            }
            AlreadyPassedTubeScenes.Add(segment);
            a = b;
        }
        TotalPassedTubesLength = a;
        return false;
    }

    /// <summary>Starts following on segment <see cref="CurrentSplineIndex"/> and runs the loop once at once. Nothing when that index is past the chain.</summary>
    public void StartFollow()
    {
        var chain = Chain;
        if ((uint)CurrentSplineIndex >= (uint)chain.Count) return;
        var segment = chain[CurrentSplineIndex];
        EnterSegment(segment);
        splineFollower.Follow = true;
        m_IsFollowing = true;
        FollowLoop();
    }

    /// <summary>Stops automatic movement and the loop; the object stays where it is.</summary>
    public void StopFollow()
    {
        splineFollower.Follow = false;
        m_IsFollowing = false;
    }

    /// <summary>Sets the toolkit follower's speed, world units per second along the spline.</summary>
    public void SetSpeed(float speed) => splineFollower.FollowSpeed = speed;

    /// <summary>Replaces the owner's per-frame update.</summary>
    public void SetFollowerUpdateCallback(Action c) => followerUpdateCallback = c;

    /// <summary>Replaces the end-of-track callback.</summary>
    public void SetReachedLastTubeEndCallback(Action? c) => reachedLastTubeEndCallback = c;

    /// <summary>Takes over another follower's spline, 360 flag, direction and percent.</summary>
    public void Copy(PathFollower p)
    {
        splineFollower.Direction = p.splineFollower.Direction;
        splineFollower.Spline = p.splineFollower.Spline;
        isFollowing360Tube = p.isFollowing360Tube;
        splineFollower.SetPercent(p.splineFollower.Percent);
    }

    /// <summary>Calls the end-of-track callback if one is set.</summary>
    public void ReachedLastTubeEnd() => reachedLastTubeEndCallback?.Invoke();

    /// <summary>
    /// Sets <see cref="isFollowing360Tube"/> from the segment when one is given, else from <paramref name="is360Tube"/>,
    /// and lets the owner racer pick its update for it.
    /// </summary>
    public void checkFollowing360Tube(TubeSceneController? tubeSceneController, bool is360Tube)
    {
        isFollowing360Tube = tubeSceneController != null ? tubeSceneController.is360Tube : is360Tube;
        if (charController != null) charController.checkFollowing360Tube();
    }

    /// <summary>
    /// A placement ray from this follower's frame (on the centre line) onto the wall of the tube it follows, as
    /// <see cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/> would find it:
    /// straight on the current segment's surface when its layout is known and the ray lands on it, through the
    /// physics world otherwise (over the rim, at a joint, a segment built without its layout).
    /// </summary>
    public bool CastToTube(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var track = Track;
        if (track != null && (uint)CurrentSplineIndex < (uint)track.tubeSceneControllers.Count)
        {
            var segment = track.tubeSceneControllers[CurrentSplineIndex];
            var collider = segment.surfaceCollider;
            if (segment.surface != null && collider != null && (layerMask & (1 << collider.GameObject.Layer)) != 0
                && segment.surface.Raycast(collider, FollowerDistancePassed - TotalPassedTubesLength, origin, direction, maxDistance, out hit))
                return true;
        }
        return World.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    // ---- the per-frame loop ----

    /// <summary>One run of the per-frame loop: speed measure, segment end or distance, owner update.</summary>
    internal void FollowLoop()
    {
        CheckSpeed();
        CheckFollowerPercent();
        followerUpdateCallback?.Invoke();
        prevSplineIndex = CurrentSplineIndex;
    }

    private void CheckSpeed()
    {
        currentL = m_CurrentSplineLength * (float)splineFollower.Percent;
        if (prevSplineIndex == CurrentSplineIndex)
            currentSpeed = MathF.Abs(currentL - prevDist) / World.Time.FixedDeltaTime;
        prevDist = currentL;
    }

    private void CheckFollowerPercent()
    {
        var chain = Chain;
        if ((uint)CurrentSplineIndex >= (uint)chain.Count) return;
        var segment = chain[CurrentSplineIndex];
        double p = splineFollower.Percent;
        if (segment.followDirection == Spline.Direction.Forward)
        {
            if (Approximately(p, 1.0)) RodeToSegmentEnd(segment);
            else FollowerDistancePassed = TotalPassedTubesLength + segment.GetLength() * (float)p;
        }
        else
        {
            if (Approximately(p, 0.0)) RodeToSegmentEnd(segment);
            else FollowerDistancePassed = TotalPassedTubesLength + (1f - (float)p) * segment.GetLength();
        }
    }

    private void RodeToSegmentEnd(TubeSceneController segment)
    {
        if (segment.is360Tube) Passed360Tubes++;
        CharReachedSplineEnd();
    }

    /// <summary>
    /// The follower reached its segment's exit: counts the segment once, then moves onto the next one with the
    /// advance carried over, or stops and reports at the end of the last one.
    /// </summary>
    public void CharReachedSplineEnd()
    {
        var chain = Chain;
        float lengthOld = (float)splineFollower.Spline!.CalculateLength();
        var passed = chain[CurrentSplineIndex];
        if (!AlreadyPassedTubeScenes.Contains(passed))
        {
            TotalPassedTubesLength += passed.GetLength();
            AlreadyPassedTubeScenes.Add(passed);
        }
        CurrentSplineIndex++;
        if (CurrentSplineIndex == chain.Count)
        {
            splineFollower.Follow = false;
            m_IsFollowing = false;
            reachedLastTubeEndCallback?.Invoke();
            return;
        }
        var next = chain[CurrentSplineIndex];
        float carried = (currentSpeed * World.Time.FixedDeltaTime - (lengthOld - currentL)) / next.GetLength();
        EnterSegment(next);
        splineFollower.SetPercent(next.followDirection == Spline.Direction.Forward ? carried : 1f - carried);
    }

    // Points the toolkit follower at a segment. The length kept for the speed measure is always the followed
    // segment's, or a hand-over from a longer segment onto a shorter one would throw the follower ahead.
    private void EnterSegment(TubeSceneController segment)
    {
        m_CurrentSplineLength = segment.GetLength();
        splineFollower.Direction = segment.followDirection;
        splineFollower.Spline = segment.splineComputer;
        checkFollowing360Tube(segment, false);
    }

    // ---- nearest-point search ----

    /// <summary>
    /// After a landing: searches the chain ahead of the take-off point for the point nearest to the owner's body
    /// and answers with <see cref="CharController.NearestPositionFound"/> (the follower now stands there) or
    /// <see cref="CharController.NearestPositionNotFound"/>. Nothing without an owner racer.
    /// </summary>
    public void FindNearest()
    {
        var owner = charController;
        if (owner == null) return;
        if (FindNearest(owner.charRigidContainer.Position)) owner.NearestPositionFound();
        else owner.NearestPositionNotFound();
    }

    /// <summary>
    /// Searches the chain ahead of the take-off point (the current segment and percent) for the first point, from the
    /// fourth step on, where the distance to <paramref name="bodyPosition"/> starts to grow again while under the
    /// radius; the radius grows 10, 20, … 100 world units over at most ten passes, each walking again from the
    /// take-off point. True with the follower standing at that point; false when no pass found one.
    /// </summary>
    internal bool FindNearest(Vector3 bodyPosition)
    {
        findNearestStartComputer = splineFollower.Spline;
        findNearestStartPercent = splineFollower.Percent;
        findNearestStartSplineIndex = CurrentSplineIndex;
        _findNearestStartPassedLength = TotalPassedTubesLength;
        _findNearestStartPassedCount = AlreadyPassedTubeScenes.Count;
        for (int m = 1; m <= 10; m++)
        {
            if (m > 1) ReturnToSearchStart();
            if (FindNearestPass(bodyPosition, m)) return true;
        }
        return false;
    }

    /// <summary>One pass of the search with radius 10 × <paramref name="m"/> from the saved start percent on the current segment.</summary>
    internal bool FindNearestPass(Vector3 body, int m)
    {
        var chain = Chain;
        var spline = splineFollower.Spline;
        if (spline == null || (uint)CurrentSplineIndex >= (uint)chain.Count) return false;
        double step = deltaPosToMove / spline.CalculateLength();
        splineFollower.SetPercent(findNearestStartPercent);
        double p = findNearestStartPercent;
        float d = 0f;
        for (int i = 0; ; i++)
        {
            bool forward = chain[CurrentSplineIndex].followDirection == Spline.Direction.Forward;
            p += forward ? step : -step;
            if (p > 1.0 || p < 0.0)
            {
                if (CurrentSplineIndex == chain.Count - 1) return false;
                CharReachedSplineEnd();
                step = deltaPosToMove / splineFollower.Spline!.CalculateLength();
                p = chain[CurrentSplineIndex].followDirection == Spline.Direction.Forward ? 0.0 : 1.0;
            }
            else
            {
                float dPrev = d;
                d = Vector3.Distance(body, splineFollower.Spline!.EvaluatePosition(p));
                if (i > 2 && d > dPrev && d < 10f * m)
                {
                    splineFollower.SetPercent(p);
                    return true;
                }
            }
        }
    }

    // A repeated pass walks from the take-off point again, with the passed-segment bookkeeping as it was there.
    private void ReturnToSearchStart()
    {
        var chain = Chain;
        CurrentSplineIndex = findNearestStartSplineIndex;
        TotalPassedTubesLength = _findNearestStartPassedLength;
        if (AlreadyPassedTubeScenes.Count > _findNearestStartPassedCount)
            AlreadyPassedTubeScenes.RemoveRange(_findNearestStartPassedCount, AlreadyPassedTubeScenes.Count - _findNearestStartPassedCount);
        if ((uint)CurrentSplineIndex < (uint)chain.Count) EnterSegment(chain[CurrentSplineIndex]);
        else if (findNearestStartComputer != null) splineFollower.Spline = findNearestStartComputer;
    }

    // Equal within a relative tolerance of one millionth (and a few ulps around zero), as the engine compares floats.
    private static bool Approximately(double a, double b)
    {
        float fa = (float)a, fb = (float)b;
        return MathF.Abs(fb - fa) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(fa), MathF.Abs(fb)), float.Epsilon * 8f);
    }
}
