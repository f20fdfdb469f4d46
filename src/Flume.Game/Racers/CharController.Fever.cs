using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Racers;

// The fever run: four seconds floating above the tube at extra speed, steering only sideways, untouchable.
public sealed partial class CharController
{
    /// <summary>Length of a fever run, seconds of game time.</summary>
    public const float FeverDuration = 4f;

    /// <summary>Seconds of the rise from the tube at the start of a fever run, and of the sink back at its end.</summary>
    public const float FeverRiseTime = 1f, FeverSinkTime = 1f;

    /// <summary>Extra speed of a fever run, units per second.</summary>
    public const float FeverSpeed = 12f;

    /// <summary>Height of the fever position above the follower frame, units.</summary>
    public const float FeverHeight = 4f;

    /// <summary>Sideways offset of the fever position per <see cref="FeverSideAngle"/> degrees of control angle, units.</summary>
    public const float FeverSideOffset = 3f, FeverSideAngle = 80f;

    /// <summary>The running fever timer.</summary>
    public RoutineHandle FeverTimerRoutineC;

    /// <summary>The racer is rising from the tube into the fever position.</summary>
    public bool transitionEnterFever;

    /// <summary>Progress of the rise, 0 to 1 (seconds into the run).</summary>
    public float transitionEnterFeverT;

    /// <summary>The racer is sinking back into the tube.</summary>
    public bool transitionExitFever;

    /// <summary>Progress of the sink, 0 and up (seconds into the last second of the run).</summary>
    public float transitionExitFeverT;

    /// <summary>This frame's fever position, world units.</summary>
    public Vector3 newFeverPos;

    /// <summary>Fever runs started since the racer was prepared for the race.</summary>
    public int FeverRunsStarted;

    /// <summary>
    /// Starts (or restarts) a fever run: effects on, any boost ended, +12 units per second, the fever update
    /// installed and the 4-second timer started afresh.
    /// </summary>
    public void DoFever()
    {
        if (EnterFeverParticles.Exists())
        {
            // Off and on again replays the burst when a run restarts.
            EnterFeverParticles!.SetActive(false);
            EnterFeverParticles.SetActive(true);
        }
        if (FeverTrail.Exists()) FeverTrail!.SetActive(true);
        isDoingFever = true;
        StopRoutine(ref SpeedChangingRoutineC);
        SetSpeed(0f);
        BoostingFinished();
        SetSpeed(FeverSpeed);
        transitionEnterFever = false;
        transitionExitFever = false;
        transitionEnterFeverT = 0f;
        transitionExitFeverT = 0f;
        pathFollower.SetFollowerUpdateCallback(_followSplineFeverUpdate);
        FeverRunsStarted++;
        StopRoutine(ref FeverTimerRoutineC);
        FeverTimerRoutineC = StartRoutine(FeverTimerRoutine());
    }

    /// <summary>The racer reached the end of the track: the fever is over at once and its trail hidden; a running timer still runs out.</summary>
    public void stopDoingFever()
    {
        isDoingFever = false;
        if (FeverTrail.Exists()) FeverTrail!.SetActive(false);
    }

    // The follower's update during a fever run.
    private void FollowSplineFeverUpdate()
    {
        CharControlUpdatePosFever();
        RaycastCharVisualPosFever();
        CharVelocityCalculate();
        CheckPassedDistance();
        UpdateCharFeverPos();
    }

    /// <summary>Puts the control frame on the follower frame with its pitch and yaw; its roll stays (steering does not turn it).</summary>
    public void CharControlUpdatePosFever()
    {
        Vector3 f = FollowerGO.LocalEulerAngles;
        float roll = CharControlGO.LocalEulerAngles.Z;
        CharControlGO.Position = FollowerGO.Position;
        CharControlGO.LocalEulerAngles = new Vector3(f.X, f.Y, roll);
    }

    // Only looks: the point below is where the rise starts and the sink ends. A miss keeps the last point found,
    // so the body never heads for the origin of the scene.
    private void RaycastCharVisualPosFever()
    {
        TubeAtBottomExists = pathFollower.CastToTube(CharControlGO.Position, -CharControlGO.Up, PlacementRayLength, layerMask, out var below);
        if (TubeAtBottomExists) hit = below;
    }

    /// <summary>
    /// Places the body at the fever position, 4 units above the follower frame and 3 units sideways per 80° of
    /// control angle, blended from and back to the tube surface during the rise and the sink; it takes the follower
    /// frame's angles.
    /// </summary>
    public void UpdateCharFeverPos()
    {
        newFeverPos = FeverPosition();
        Vector3 p;
        if (transitionEnterFever) p = Mathx.Lerp(hit.Point, newFeverPos, transitionEnterFeverT);
        else if (transitionExitFever) p = Mathx.Lerp(newFeverPos, hit.Point, transitionExitFeverT);
        else p = newFeverPos;
        charRigidContainer.Position = p;
        charRigidContainer.LocalEulerAngles = FollowerGO.LocalEulerAngles;
    }

    /// <summary>The fever position for the current control angle, world units.</summary>
    public Vector3 FeverPosition()
        => FollowerGO.Position + FollowerGO.Right * (currRot / FeverSideAngle * FeverSideOffset) + FollowerGO.Up * FeverHeight;

    // Kept and started again at every fever run.
    private readonly FeverTimerRun _feverTimer;

    private FeverTimerRun FeverTimerRoutine() => ReusableRoutine.Reuse(_feverTimer, this, static o => new FeverTimerRun(o));

    // At the end of every frame: rise for 1 s, float until 3 s, then effects off, the camera down and the sink;
    // the pass after the one that saw t past 1 ends the run and gives the follower its ordinary or 360 update back.
    private sealed class FeverTimerRun(CharController c) : ReusableRoutine
    {
        private float _start, _t;
        private bool _sinking;

        protected override bool Step()
        {
            float now = c.World.Time.Time;
            if (Part == 0)
            {
                _start = now;
                _t = 0f;
                _sinking = false;
            }
            if (_t > 1f)
            {
                c.isDoingFever = false;
                c.SetSpeed(0f);
                c.checkFollowing360Tube();
                return false;
            }
            float e = now - _start;
            _t = e / FeverDuration;
            if (e < FeverRiseTime)
            {
                c.transitionEnterFever = true;
                c.transitionEnterFeverT = e / FeverRiseTime;
            }
            else if (e < FeverDuration - FeverSinkTime) c.transitionEnterFever = false;
            else
            {
                if (!_sinking)
                {
                    _sinking = true;
                    if (c.FeverTrail.Exists()) c.FeverTrail!.SetActive(false);
                    if (c.EnterFeverParticles.Exists()) c.EnterFeverParticles!.SetActive(false);
                    if (c.IsPlayer && c._player != null) c._player.FeverFinished();
                }
                // A frame that skipped the floating phase still ends the rise.
                c.transitionEnterFever = false;
                c.transitionExitFever = true;
                c.transitionExitFeverT = Mathx.Clamp01((e - (FeverDuration - FeverSinkTime)) / FeverSinkTime);
            }
            return Yield(WaitForEndOfFrame.Instance, 1);
        }
    }
}
