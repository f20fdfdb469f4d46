using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Effects;
using Flume.Engine.Rendering;
using Flume.Game.Core;
using Flume.Game.Racers;
using Flume.Game.Progression;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// The race camera. Moves the rig (this object) with the camera <see cref="cam"/> as its child: in the menu it
/// shows the start; while the player slides the rig rides on the player's follower frame, turns with the track
/// (leading into curves) and the camera slides sideways with the steering angle; in a jump the rig blends over to
/// the flying body, after a landing it is led back onto the follower frame; at the finish it closes in on the body
/// and circles it. The fever run lifts it and a boost shows the speed lines. Only the player is followed.
/// Following runs once per physics step (the fever lift once per frame). Angles are degrees, times seconds of
/// game time, distances scene units.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Height above the flying body at which the rig follows it, units.</summary>
    public static readonly Vector3 AirLift = new(0f, 1.4251088f, 0f);

    /// <summary>The menu view of the start: rig position (units) and local angles.</summary>
    public static readonly Vector3 MenuRigPosition = new(3.66f, 2.59f, -2.41f);
    public static readonly Vector3 MenuRigAngles = new(-6.774f, -31.279f, 0f);

    /// <summary>The camera's local angles on the rig from the set-up on: looking down at the tube ahead.</summary>
    public static readonly Vector3 CamAngles = new(27f, 0f, 0f);

    /// <summary>The camera's local angles after a game over: tilted down at the standing player.</summary>
    public static readonly Vector3 GameOverCamAngles = new(38.79f, 0f, 0f);

    /// <summary>Steering angle (degrees) at which the camera sits one unit to the side.</summary>
    public const float SideOffsetAngle = 75f;

    /// <summary>Seconds of the blend from the follower frame over to the flying body.</summary>
    public const float AirBlendTime = 1f;

    /// <summary>Seconds of the finish close-in.</summary>
    public const float FinishCloseInTime = 3f;

    /// <summary>Range of the finish circle's turn speed, whole degrees per second (both ends included).</summary>
    public const int FinishTurnSpeedMin = 20, FinishTurnSpeedMax = 29;

    /// <summary>Sideways offset of the finish circle's look point from the player, units (negative: to the left).</summary>
    public const float FinishSideOffset = -1.5f;

    /// <summary>Seconds of the fever lift and of the descent.</summary>
    public const float FeverEnterTime = 1f, FeverExitTime = 1.1f;

    /// <summary>Speed-line emission while the player boosts, particles per second.</summary>
    public const float SpeedParticleRate = 120f;

    // ---- set in the scene ----

    /// <summary>The player's racer.</summary>
    public CharController characterController = null!;

    /// <summary>The camera node, child of the rig.</summary>
    public Transform cam = null!;

    /// <summary>The tube follow acts only while set (cleared during the landing reposition).</summary>
    public bool camEnabled = true;

    /// <summary>The player racer's follower frame.</summary>
    public Transform PlayerFollowerGO = null!;

    /// <summary>Rate at which the rig's yaw follows the track, per second (tuning).</summary>
    public float CameraSmoothFollowRot;

    /// <summary>Rate at which the camera's sideways offset follows the steering angle, per second (tuning).</summary>
    public float camXFollowReaction;

    /// <summary>The follower frame's angles at the previous physics step, degrees.</summary>
    public Vector3 camPrevRot;

    /// <summary>The smoothed per-step change of those angles, degrees.</summary>
    public Vector3 camSmoothDeltaRot;

    /// <summary>Smoothing rate of <see cref="camSmoothDeltaRot"/>, per second (tuning).</summary>
    public float camSmoothDeltaRotSpeed;

    /// <summary>Divisor of the yaw lead into curves (tuning): the rig leads by the turning rate (degrees per second) / camDriftK.</summary>
    public float camDriftK;

    /// <summary>Target yaw of the 360 follow, degrees.</summary>
    public float newY;

    /// <summary>The follow routine (one at most).</summary>
    public RoutineHandle CameraFollowRoutineC;

    /// <summary>The air-follow routine (one at most).</summary>
    public RoutineHandle CameraAirFollowRoutineC;

    /// <summary>The finish routine (one at most).</summary>
    public RoutineHandle FinishFollowRoutineC;

    /// <summary>The fever lift or descent (one at most).</summary>
    public RoutineHandle FeverCamRoutineC;

    /// <summary>Speed lines in front of the camera.</summary>
    public ParticleSystem? SpeedParticleSystem;

    /// <summary>The speed lines' emission, cached at set-up.</summary>
    public EmissionModule? speedParticleEmission;

    /// <summary>The follow step the follow routine runs: the tube follow or the 360 follow.</summary>
    public CameraFollowFunction? cameraFollowFunction;

    /// <summary>Added to the rig position in the tube follows; zero outside the fever run, units.</summary>
    public Vector3 playerFeverOffset;

    /// <summary>Height of the fever lift, units (tuning).</summary>
    public float FeverCamDistance;

    /// <summary>The camera component on <see cref="cam"/>: cleared to the sky or, in a marketing build, a plain colour.</summary>
    public Camera? mainCamera;

    private readonly CameraFollowFunction _cameraFollow;
    private readonly CameraFollowFunction _cameraFollow360;

    // Between physics steps the tube follow's yaw is shown run on at its last rate (LateUpdate); the yaw the follow
    // itself set at its last step, and the step it did so, are kept here for its next step.
    private float _stepYaw, _stepYawRate;
    private long _stepYawCount = -1;
    private bool _yawShownAhead;

    public CameraController()
    {
        _cameraFollow = CameraFollow;
        _cameraAirFollow = new CameraAirFollowRun(this);
        _finishFollow = new FinishFollowRun(this);
        _cameraFollow360 = CameraFollow360;
        // The player's follower picks the function when it enters a tube; until one is picked the tubes are ordinary.
        cameraFollowFunction = _cameraFollow;
    }

    private Transform Body => characterController.charRigidContainer;

    private float Now => World.Time.Time;

    private static float StepLength(World world) => world.Time.FixedDeltaTime;

    // ---- set-up and start ----

    /// <summary>Race intro: the menu view of the start, follow state cleared, speed lines off, the clear of the camera.</summary>
    public void InitCamera()
    {
        StopRoutine(ref CameraAirFollowRoutineC);
        StopRoutine(ref FinishFollowRoutineC);
        ForgetStepYaw();

        Transform.Position = MenuRigPosition;
        Transform.LocalEulerAngles = MenuRigAngles;
        cam.LocalEulerAngles = CamAngles;

        camEnabled = true;
        playerFeverOffset = Vector3.Zero;

        speedParticleEmission = SpeedParticleSystem?.Emission;
        if (speedParticleEmission != null) speedParticleEmission.RateOverTime = 0f;

        if (MarketingVersionManager.isMarketingversion && mainCamera != null)
        {
            var settings = DataManager.GetMarketingSettings();
            if (settings.isBackgroundColor == 1 && Color.TryParseHtml(settings.backgroundColorHex, out var background))
            {
                mainCamera.ClearMode = CameraClearMode.SolidColor;
                mainCamera.BackgroundColor = background with { A = 1f };
            }
            else mainCamera.ClearMode = CameraClearMode.Skybox;
        }
    }

    /// <summary>The start button: starts the follow routine, replacing one already running.</summary>
    public void StartCamera()
    {
        // The follower stands at the start of a new track now; the last race's angles would read as a sharp turn.
        ResetTurn();
        ForgetStepYaw();
        StopRoutine(ref CameraFollowRoutineC);
        CameraFollowRoutineC = StartRoutine(CameraFollowRoutine());
    }

    private IEnumerator CameraFollowRoutine()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            cameraFollowFunction?.Invoke();
        }
    }

    /// <summary>The player's follower moved between an ordinary and a 360 tube: picks the matching follow.</summary>
    public void checkFollowing360Tube(bool is360Tube) => cameraFollowFunction = is360Tube ? _cameraFollow360 : _cameraFollow;

    // ---- the follows ----

    // Both follows act only while the player slides in a tube during a race; in the air, at the finish and in
    // the landing reposition other routines own the rig.
    private bool FollowGate() =>
        camEnabled && GameManager.GameStarted && characterController.characterStatus == CharController.CharacterStatus.OnTube;

    /// <summary>
    /// Tube follow, once per physics step: the rig on the follower frame, its yaw following the track's yaw plus a
    /// lead of the smoothed turning rate / <see cref="camDriftK"/>, pitch and roll level; the camera sideways by the steering angle.
    /// </summary>
    public void CameraFollow()
    {
        if (!FollowGate()) return;
        float h = StepLength(World);
        var f = PlayerFollowerGO;
        Transform.Position = f.Position + playerFeverOffset;
        Vector3 fAngles = f.LocalEulerAngles;
        Vector3 rigAngles = Transform.LocalEulerAngles;
        float rigYaw = _yawShownAhead ? _stepYaw : rigAngles.Y;
        var cur = new Vector3(fAngles.X, fAngles.Y, rigAngles.Z);
        SmoothDelta(cur - camPrevRot, h);
        float target = cur.Y + camSmoothDeltaRot.Y / (camDriftK * h);
        float yaw = Mathx.LerpAngle(rigYaw, target, CameraSmoothFollowRot * h);
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        FollowSteering(h);
        camPrevRot = cur;

        long step = World.Time.FixedStepCount;
        _stepYawRate = _stepYawCount == step - 1 ? Mathx.DeltaAngle(_stepYaw, yaw) / h : 0f;
        _stepYaw = yaw;
        _stepYawCount = step;
        _yawShownAhead = false;
    }

    /// <summary>
    /// 360 follow, once per physics step: on a 360 tube the rig takes the follower frame's angles exactly (it rolls
    /// with the tube); elsewhere it turns toward them (with the yaw lead) three times more slowly than the tube follow.
    /// </summary>
    public void CameraFollow360()
    {
        if (!FollowGate()) return;
        float h = StepLength(World);
        var f = PlayerFollowerGO;
        Transform.Position = f.Position + playerFeverOffset;
        Vector3 fAngles = f.LocalEulerAngles;
        SmoothDelta(new Vector3(0f, fAngles.Y, 0f) - camPrevRot, h);
        newY = fAngles.Y + camSmoothDeltaRot.Y / (camDriftK * h);
        if (characterController.pathFollower.isFollowing360Tube)
        {
            newY = fAngles.Y;
            Transform.LocalEulerAngles = fAngles;
        }
        else
        {
            Vector3 r = Transform.LocalEulerAngles;
            float k = CameraSmoothFollowRot / 3f * h;
            Transform.LocalEulerAngles = new Vector3(Mathx.LerpAngle(r.X, fAngles.X, k), Mathx.LerpAngle(r.Y, newY, k), Mathx.LerpAngle(r.Z, fAngles.Z, k));
        }
        FollowSteering(h);
        camPrevRot = fAngles;
    }

    private void SmoothDelta(Vector3 delta, float h)
    {
        float k = camSmoothDeltaRotSpeed * h;
        camSmoothDeltaRot = new Vector3(
            Mathx.LerpAngle(camSmoothDeltaRot.X, delta.X, k),
            Mathx.LerpAngle(camSmoothDeltaRot.Y, delta.Y, k),
            Mathx.LerpAngle(camSmoothDeltaRot.Z, delta.Z, k));
    }

    private void FollowSteering(float h) => SetCamX(Mathx.Lerp(cam.LocalPosition.X, SideTarget(), camXFollowReaction * h));

    // The sideways offset the camera heads for: one unit per 75° of steering.
    private float SideTarget() => characterController.currRot / SideOffsetAngle;

    private void SetCamX(float x)
    {
        Vector3 p = cam.LocalPosition;
        cam.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>
    /// After the frame's updates: while a follow acts, the rig is also put on the follower frame, which moves every
    /// frame, and the tube follow's yaw is shown run on from its last step at its last rate; inside a 360 tube the rig
    /// takes the frame's angles as its follow does. Physics steps and frames do not line up (50 against 60 a second);
    /// without this the view would judder behind the racer, in curves and in rolling tubes.
    /// The follow's own yaw is kept for its next step.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!CameraFollowRoutineC.IsRunning || !FollowGate())
        {
            _yawShownAhead = false;
            return;
        }
        Transform.Position = PlayerFollowerGO.Position + playerFeverOffset;
        if (cameraFollowFunction == _cameraFollow360 && characterController.pathFollower.isFollowing360Tube)
            Transform.LocalEulerAngles = PlayerFollowerGO.LocalEulerAngles;
        else if (cameraFollowFunction == _cameraFollow && _stepYawCount == World.Time.FixedStepCount)
        {
            float ahead = (float)(World.Time.TimeAsDouble - World.Time.FixedTimeAsDouble);
            Transform.LocalEulerAngles = new Vector3(0f, _stepYaw + _stepYawRate * ahead, 0f);
            _yawShownAhead = true;
        }
    }

    // The rig was placed by other means: the follow starts from where it is now.
    private void ForgetStepYaw()
    {
        _yawShownAhead = false;
        _stepYawCount = -1;
    }

    // ---- jumps and landings ----

    /// <summary>The player's gameplay jump starts: (re)starts the air follow, which blends from the current rig over 1 s.</summary>
    public void StartCameraAirFollow()
    {
        StopRoutine(ref CameraAirFollowRoutineC);
        CameraAirFollowRoutineC = StartRoutine(CameraAirFollowRoutine());
    }

    // Kept and started again at every jump of the player.
    private readonly CameraAirFollowRun _cameraAirFollow;

    private CameraAirFollowRun CameraAirFollowRoutine()
        => ReusableRoutine.Reuse(_cameraAirFollow, this, static o => new CameraAirFollowRun(o));

    // Blends from the current rig onto the body over AirBlendTime, then follows it, once per physics step.
    private sealed class CameraAirFollowRun(CameraController camera) : ReusableRoutine
    {
        private const int Blend = 1, Follow = 2;
        private float _start, _t;

        protected override bool Step()
        {
            var rig = camera.Transform;
            if (Part == 0)
            {
                _start = camera.Now;
                _t = 0f;
            }
            if (Part < Follow && _t < 1f && GameManager.GameStarted)
            {
                _t = (camera.Now - _start) / AirBlendTime;
                rig.Position = Mathx.Lerp(rig.Position, camera.Body.Position + AirLift, _t);
                camera.SetCamX(Mathx.Lerp(camera.cam.LocalPosition.X, 0f, _t));
                rig.LocalEulerAngles = new Vector3(0f, Mathx.LerpAngle(rig.LocalEulerAngles.Y, camera.Body.LocalEulerAngles.Y, _t), 0f);
                return Yield(WaitForFixedUpdate.Instance, Blend);
            }
            rig.Position = camera.Body.Position + AirLift;
            rig.LocalEulerAngles = new Vector3(0f, camera.Body.LocalEulerAngles.Y, 0f);
            return Yield(WaitForFixedUpdate.Instance, Follow);
        }
    }

    /// <summary>The player landed and its track position is found: the air follow stops and the tube follow waits for the reposition.</summary>
    public void CharacterLanded()
    {
        StopRoutine(ref CameraAirFollowRoutineC);
        camEnabled = false;
    }

    /// <summary>
    /// One step of leading the rig back onto the follower frame after a landing, <paramref name="t"/> from 0 to 1
    /// over 0.7 s: the rig turns toward the track's yaw (level, or the tube's full angles on a 360 tube) and moves
    /// from above the body to the follower frame; the camera slides back to the steering offset.
    /// </summary>
    public void SmoothRepositionCamera(float t)
    {
        var f = PlayerFollowerGO;
        Vector3 target;
        if (characterController.pathFollower.isFollowing360Tube) target = f.LocalEulerAngles;
        else
        {
            // The quaternion's x and z read as degrees: well under a degree, so the rig ends level.
            Quaternion q = Transform.LocalRotation;
            target = new Vector3(q.X, f.LocalEulerAngles.Y, q.Z);
        }
        Transform.LocalRotation = Mathx.Slerp(Transform.LocalRotation, Mathx.Euler(target), t);
        Transform.Position = Mathx.Lerp(Body.Position + AirLift, f.Position, t);
        SetCamX(Mathx.Lerp(cam.LocalPosition.X, SideTarget(), t));
    }

    /// <summary>The landing reposition is over: the tube follow takes over from the rig's angles.</summary>
    public void CharacterLandedStartFollow()
    {
        camPrevRot = Transform.LocalEulerAngles;
        camEnabled = true;
    }

    /// <summary>
    /// The player was revived (its follower already stands at the revive point): the air follow stops and the tube
    /// follow acts again. The view cuts to the revive point, looking down the tube as in the race rather than at the
    /// game-over tilt or the way the player faced when it fell.
    /// </summary>
    public void ReviveCamera()
    {
        StopRoutine(ref CameraAirFollowRoutineC);
        camEnabled = true;
        cam.LocalEulerAngles = CamAngles;
        Transform.Position = PlayerFollowerGO.Position + playerFeverOffset;
        Transform.LocalEulerAngles = new Vector3(0f, PlayerFollowerGO.LocalEulerAngles.Y, 0f);
        ForgetStepYaw();
        SetCamX(SideTarget());
        // The angles last seen were where the player fell; against the revive point they would read as a sharp turn.
        ResetTurn();
    }

    // The follow starts afresh from the follower frame's current angles: no turn carried over.
    private void ResetTurn()
    {
        Vector3 f = PlayerFollowerGO.LocalEulerAngles;
        camPrevRot = new Vector3(f.X, f.Y, Transform.LocalEulerAngles.Z);
        camSmoothDeltaRot = Vector3.Zero;
    }

    // ---- finish and game over ----

    /// <summary>The player's finish (down the last tube or into the pool from the air): the close-in and slow circle.</summary>
    public void FinishJump()
    {
        StopRoutine(ref CameraAirFollowRoutineC);
        StopRoutine(ref FinishFollowRoutineC);
        FinishFollowRoutineC = StartRoutine(FinishFollowRoutine());
    }

    // Kept and started again at every finish.
    private readonly FinishFollowRun _finishFollow;

    private FinishFollowRun FinishFollowRoutine() => ReusableRoutine.Reuse(_finishFollow, this, static o => new FinishFollowRun(o));

    // Closes in on the body over FinishCloseInTime while the rig turns, then circles it at half the turn speed,
    // looking just beside it. Once per physics step.
    private sealed class FinishFollowRun(CameraController camera) : ReusableRoutine
    {
        private const int CloseIn = 1, Circle = 2;
        private float _start, _t;
        private int _speed;
        private Vector3 _look;

        protected override bool Step()
        {
            var rig = camera.Transform;
            var body = camera.Body;
            float h = StepLength(camera.World);
            if (Part == 0)
            {
                _start = camera.Now;
                _t = 0f;
                _speed = camera.World.Random.Range(FinishTurnSpeedMin, FinishTurnSpeedMax);
                _look = Vector3.Zero;
            }
            if (Part < Circle && _t < 1f)
            {
                _t = (camera.Now - _start) / FinishCloseInTime;
                rig.Position = Mathx.Lerp(rig.Position, body.Position, _t);
                camera.TurnRig(h * _speed);
                _look = body.Position - 0.5f * body.Forward;
                camera.cam.LookAt(_look);
                return Yield(WaitForFixedUpdate.Instance, CloseIn);
            }
            camera.TurnRig(h * _speed * 0.5f);
            rig.Position = body.Position;
            Vector3 p = rig.Position + rig.Right * FinishSideOffset;
            _look = new Vector3(Mathx.Lerp(_look.X, p.X, 4f * h), p.Y, Mathx.Lerp(_look.Z, p.Z, 4f * h));
            camera.cam.LookAt(_look);
            return Yield(WaitForFixedUpdate.Instance, Circle);
        }
    }

    // Turns the rig's yaw by −degrees, pitch and roll kept.
    private void TurnRig(float degrees)
    {
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y - degrees, e.Z);
    }

    /// <summary>Game over: the camera tilts down to 38.79°.</summary>
    public void GameOverCamera() => cam.LocalEulerAngles = GameOverCamAngles;

    // ---- fever ----

    /// <summary>The fever run starts: the camera rises to <see cref="FeverCamDistance"/> over 1 s (stops a running descent).</summary>
    public void EnterFeverCam()
    {
        StopRoutine(ref FeverCamRoutineC);
        FeverCamRoutineC = StartRoutine(EnterFeverCamRoutine());
    }

    /// <summary>The fever run ends: the camera comes back down over 1.1 s (stops a running lift).</summary>
    public void ExitFeverCam()
    {
        StopRoutine(ref FeverCamRoutineC);
        FeverCamRoutineC = StartRoutine(ExitFeverCamRoutine());
    }

    private IEnumerator EnterFeverCamRoutine() => FeverLift(0f, FeverCamDistance, FeverEnterTime);

    private IEnumerator ExitFeverCamRoutine() => FeverLift(FeverCamDistance, 0f, FeverExitTime);

    // Once per frame, at its end, while the last frame's t was below 1: the offset along the rig's up axis.
    private IEnumerator FeverLift(float from, float to, float duration)
    {
        float start = Now;
        float t = 0f;
        while (t < 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            t = (Now - start) / duration;
            playerFeverOffset = Transform.Up * Mathx.Lerp(from, to, t);
        }
    }

    // ---- speed lines ----

    /// <summary>The player's boost starts: the speed lines show (120 per second).</summary>
    public void CamSpeedParticles() => SetSpeedLines(SpeedParticleRate);

    /// <summary>The player's boost ends: the speed lines stop.</summary>
    public void StopCamSpeedParticles() => SetSpeedLines(0f);

    private void SetSpeedLines(float rate)
    {
        var emission = speedParticleEmission ?? SpeedParticleSystem?.Emission;
        if (emission != null) emission.RateOverTime = rate;
    }
}
