using System.Numerics;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Game.Race;

namespace Flume.Game.Racers;

// Tube volumes, jumps, landings, the land-ahead drop and the jump timer.
public sealed partial class CharController
{
    /// <summary>Base launch speed of a gameplay jump (and of any jump while boosting), units per second.</summary>
    public const float GameplayJumpSpeed = 31f;

    /// <summary>Base launch speed of the finish jump, units per second.</summary>
    public const float FinishJumpSpeed = 25f;

    /// <summary>Base launch speed of a self jump, units per second.</summary>
    public const float SelfJumpSpeed = 80f;

    /// <summary>Upward launch velocity of a gameplay jump, the finish jump and a bot thrown after the player, units per second.</summary>
    public const float GameplayJumpUp = 7f, FinishJumpUp = 10f, FollowPlayerJumpUp = 4f;

    /// <summary>Seconds of the first jump animation, of the finish dive, and of a bot thrown after the player.</summary>
    public const float FirstJumpAnimationTime = 0.4f, FinishDiveTime = 2f, FollowPlayerAnimationTime = 1f;

    /// <summary>Pitch the finish dive tips the racer to, degrees (nose down).</summary>
    public const float FinishDivePitch = 80f;

    /// <summary>Seconds after a start or landing before fast steering can throw the racer out again.</summary>
    public const float JumpReEnableDelay = 0.1f;

    /// <summary>Seconds of the landing camera fix.</summary>
    public const float LandCamFixTime = 0.7f;

    /// <summary>The nearest-roll search of a landing tries these rolls, degrees, in 1° steps.</summary>
    public const int NearestRollFrom = -74, NearestRollTo = 75;

    private readonly WaitForSeconds _jumpReEnableWait = new(JumpReEnableDelay);

    // ---- tube volumes ----

    /// <summary>
    /// The body entered a tube volume: an airborne racer with nothing listed lands (a bot gliding down ahead of the
    /// player lands at the glide's end instead). Then the volume is listed.
    /// </summary>
    public void CharacterEnteredTube(GameObject tube)
    {
        // The glide passes the volume's edge before it reaches the wall: landing there would put the bot up at the
        // rim and then, at the glide's end, land it a second time at the bottom.
        if (TubesThatCharacterIsOn.Count == 0 && TubeCollisionCheckingEnabled && characterStatus != CharacterStatus.OnTube
            && !LandAheadMovementC.IsRunning)
            CharacterLanded();
        TubesThatCharacterIsOn.Add(tube);
    }

    /// <summary>The body left a tube volume: with none left, nothing below and checking on, the racer has left the tube.</summary>
    public void CharacterExitedTube(GameObject tube)
    {
        TubesThatCharacterIsOn.Remove(tube);
        if (TubesThatCharacterIsOn.Count == 0 && !TubeAtBottomExists && TubeCollisionCheckingEnabled)
            CharacterExitedTube_();
    }

    /// <summary>The racer left its last tube volume: a bumped jump during a sideways bump, a control jump otherwise.</summary>
    public void CharacterExitedTube_()
    {
        if (characterIteractionStatus is CharIteractionStatus.BumpedToLeft or CharIteractionStatus.BumpedToRight) JumpFromBump();
        else JumpFromControl();
    }

    private void JumpFromBump()
    {
        NoteLaunch(LaunchCause.Bump, BumperChar != null);
        characterStatus = CharacterStatus.BumpedJump;
        Jump(BumperChar == null);
    }

    private void JumpFromControl()
    {
        NoteLaunch(isDoingSelfJump ? LaunchCause.SelfJump : LaunchCause.Swing, false);
        characterStatus = CharacterStatus.ControlJumped;
        Jump(true);
    }

    /// <summary>A gameplay launch; unless <paramref name="isSuicide"/> the bumper is credited with the knock-out (when a jumped callback is installed).</summary>
    public void Jump(bool isSuicide)
    {
        bool playerBumpedBot = BumperChar != null && BumperChar.charType == CharType.Player;
        DoJump(true, playerBumpedBot);
        if (jumpedCallback == null) return;
        jumpedCallback(isSuicide, BumperChar, playerBumpedBot, false);
        if (!isSuicide && BumperChar != null) BumperChar.KilledSomeone(this);
    }

    /// <summary>The jump off the end of the last tube into the pool; the status stays <see cref="CharacterStatus.OnTube"/>.</summary>
    public void FinishJump()
    {
        finishJumpCallback?.Invoke();
        DoJump(false, false);
    }

    /// <summary>Launches the body: stops following, picks the forward and upward speeds and starts the jump animation.</summary>
    public void DoJump(bool isGamePlayJump, bool playerBumpedBot)
    {
        StopRoutine(ref TrampolineFlightC);
        // Whatever flight came before has ended (a landing with no track ahead goes straight into the finish jump).
        FoldGlider();
        World.Services.Audio.PlayAt(SoundEvent.Launch, charRigidContainer.Position);
        disableControlCallback?.Invoke();
        if (BumpingRoutineC != default)
        {
            StopRoutine(ref BumpingRoutineC);
            charRigidController.StopBumpTrail();
        }
        if (LandCamFixRoutineC != default) StopRoutine(ref LandCamFixRoutineC);

        float speed;
        if (characterIteractionStatus == CharIteractionStatus.Boosting)
        {
            ForceStopBoosting();
            speed = GameplayJumpSpeed;
        }
        else speed = isGamePlayJump ? GameplayJumpSpeed : FinishJumpSpeed;
        if (isDoingSelfJump) speed = SelfJumpSpeed;
        isDoingSelfJump = false;

        pathFollower.StopFollow();
        TubeCollisionCheckingEnabled = false;

        float d;
        if (IsPlayer)
        {
            if (isGamePlayJump) d = speed * 0.5f;
            else d = CurrentRacePos == 0 ? speed / 1.95f : World.Random.Range(speed / 2.5f, speed / 2.05f);
        }
        else if (playerBumpedBot)
            d = 1.2f * BumperChar!.charRigidContainer.InverseTransformDirection(BumperChar.velocity).Z;
        else if (isGamePlayJump) d = speed / 3f;
        else d = World.Random.Range(speed / 3f, speed / 2.05f);

        // While the racer rides up a wall the body frame is rolled, so the −2 pushes away from the tube's axis.
        Vector3 dir = charRigidContainer.TransformDirection(new Vector3(0f, -2f, d));
        ReusableRoutine routine;
        if (playerBumpedBot)
        {
            charRigidController.JumpFollowPlayer(new Vector3(dir.X, FollowPlayerJumpUp, dir.Z));
            routine = JumpFollowPlayerAnimations();
        }
        else
        {
            charRigidController.Jump(new Vector3(dir.X, isGamePlayJump ? GameplayJumpUp : FinishJumpUp, dir.Z), 1f);
            routine = JumpAnimations(isGamePlayJump);
        }
        JumpAnimationsC = StartRoutine(routine);
    }

    // Kept and started again at every jump; the turn upright is the nested routine of both jump animations.
    private readonly JumpAnimationsRun _jumpAnimations;
    private readonly JumpFollowPlayerAnimationsRun _jumpFollowPlayerAnimations;
    private readonly TurnUprightRun _turnUpright;

    private JumpAnimationsRun JumpAnimations(bool isGameplayJump)
        => ReusableRoutine.Reuse(_jumpAnimations, this, static o => new JumpAnimationsRun(o)).With(isGameplayJump);

    private JumpFollowPlayerAnimationsRun JumpFollowPlayerAnimations()
        => ReusableRoutine.Reuse(_jumpFollowPlayerAnimations, this, static o => new JumpFollowPlayerAnimationsRun(o));

    private TurnUprightRun TurnUpright(float duration)
        => ReusableRoutine.Reuse(_turnUpright, this, static o => new TurnUprightRun(o)).With(duration);

    private sealed class JumpAnimationsRun(CharController c) : ReusableRoutine
    {
        private const int Done = 3;
        private bool _isGameplayJump;
        private float _start, _p, _t;

        public JumpAnimationsRun With(bool isGameplayJump)
        {
            _isGameplayJump = isGameplayJump;
            return this;
        }

        protected override bool Step()
        {
            switch (Part)
            {
                case 0:
                    if (_isGameplayJump && c.PlayerCamera is { } camera) camera.StartCameraAirFollow();
                    if (_isGameplayJump) c.charVisualController?.CharacterAnimationFall();
                    else c.charVisualController?.CharacterAnimationDiveJump(false);
                    return Yield(c.TurnUpright(FirstJumpAnimationTime), 1);
                case 1:
                    if (_isGameplayJump)
                    {
                        c.enableControlCallback?.Invoke();
                        c.charRigidController.StartFlightControl();
                        // The player's wing opens for the glide (folded again on landing or in the pool).
                        c.PlayerGlider?.OpenGlider();
                        c.jumpAnimationsFinishedCallback?.Invoke();
                        c.TubeCollisionCheckingEnabled = true;
                        return Yield(null, Done);
                    }
                    // The finish dive: tip head first towards the pool. Control stays off.
                    _start = c.World.Time.Time;
                    _p = c.charRigidContainer.LocalEulerAngles.X;
                    _t = 0f;
                    return Dive();
                case 2:
                    return Dive();
                default:
                    return false;
            }
        }

        private bool Dive()
        {
            if (_t < 1f)
            {
                _t = Mathx.SmoothStep(0f, 1f, (c.World.Time.Time - _start) / FinishDiveTime);
                Vector3 e = c.charRigidContainer.LocalEulerAngles;
                c.charRigidContainer.LocalEulerAngles = new Vector3(Mathx.LerpAngle(_p, FinishDivePitch, _t), e.Y, e.Z);
                return Yield(WaitForFixedUpdate.Instance, 2);
            }
            c.TubeCollisionCheckingEnabled = true;
            return Yield(null, Done);
        }
    }

    // A bot thrown after the player: it turns upright over 1 s; its own routine steers the flight that follows.
    private sealed class JumpFollowPlayerAnimationsRun(CharController c) : ReusableRoutine
    {
        protected override bool Step()
        {
            switch (Part)
            {
                case 0:
                    c.charVisualController?.CharacterAnimationFall();
                    return Yield(c.TurnUpright(FollowPlayerAnimationTime), 1);
                case 1:
                    c.enableControlCallback?.Invoke();
                    c.TubeCollisionCheckingEnabled = true;
                    return Yield(null, 2);
                default:
                    return false;
            }
        }
    }

    // The body turns upright and faces along the track (the follower frame's yaw), the figure's yaw back to 0, once per physics step.
    private sealed class TurnUprightRun(CharController c) : TimedRun
    {
        private float _duration, _fy;
        private Vector3 _a;

        public TurnUprightRun With(float duration)
        {
            _duration = duration;
            return this;
        }

        protected override GameTime Clock => c.World.Time;

        protected override void Begin()
        {
            _a = c.charRigidContainer.LocalEulerAngles;
            _fy = c.FollowerGO.LocalEulerAngles.Y;
        }

        protected override float Fraction(float elapsed) => Mathx.SmoothStep(0f, 1f, elapsed / _duration);

        protected override void Apply(float t)
        {
            c.charRigidContainer.LocalEulerAngles = new Vector3(Mathx.LerpAngle(_a.X, 0f, t), Mathx.LerpAngle(_a.Y, _fy, t), Mathx.LerpAngle(_a.Z, 0f, t));
            Vector3 v = c.CharVisualContainer.LocalEulerAngles;
            c.CharVisualContainer.LocalEulerAngles = new Vector3(v.X, Mathx.LerpAngle(v.Y, 0f, t), v.Z);
        }
    }

    // ---- flight steering ----

    private void ControlInAir(float rot) => charRigidController.AirControl(rot);

    // The pushes add up in the body's velocity; a trampoline flight drifts sideways no faster than its limit.
    private void ControlInTrampAir(float rot)
    {
        charRigidController.ControlInTrampAir(rot);
        if (characterStatus == CharacterStatus.TrampolineJump) ClampTrampolineDrift();
    }

    // ---- landing ----

    /// <summary>An airborne racer touched a tube volume: the body sticks, the nearest spline point and roll are searched and the racer bounces back onto the track.</summary>
    public void CharacterLanded()
    {
        StopRoutine(ref TrampolineFlightC);
        World.Services.Audio.PlayAt(SoundEvent.Landing, charRigidContainer.Position);
        characterIteractionStatus = CharIteractionStatus.Normal;
        charRigidController.StickToTube();
        LandingRoutine();
        landedCallback?.Invoke();
        isDoingSelfJump = false;
        JumpingEnabled = false;
        EnableJumpTimer();
    }

    // Runs at once; nothing waits for its end (it was a routine whose only wait was its last line).
    private void LandingRoutine()
    {
        disableControlCallback?.Invoke();
        FindNearestFollowerOffset();
    }

    // The follower answers with NearestPositionFound or NearestPositionNotFound.
    private void FindNearestFollowerOffset() => pathFollower.FindNearest();

    /// <summary>The landing found no spline ahead: the racer is treated as having reached the end of the track.</summary>
    public void NearestPositionNotFound() => ReachedLastTube();

    /// <summary>
    /// The follower stands at the spline point nearest to the body: finds the roll (−74° to 75°) whose tube hit is
    /// closest to the body and bounces the racer back onto the track there.
    /// </summary>
    public void NearestPositionFound()
    {
        NoteLanding();
        PlayerCamera?.CharacterLanded();
        CharControlUpdatePos();

        Vector3 body = charRigidContainer.Position;
        int best = 0;
        float bestDistance = 99999f;
        for (int r = NearestRollFrom; r <= NearestRollTo; r++)
        {
            currRot = r;
            SetControlRoll(r);
            if (CastDown(out var h) && h.CompareTag(TubeTag))
            {
                float distance = Vector3.Distance(h.Point, body);
                if (distance < bestDistance)
                {
                    best = r;
                    bestDistance = distance;
                }
            }
        }
        SetCurrentRot(best, false);
        SetControlRoll(currRot);

        // A final ray that misses (no tube surface under the chosen roll) still bounces: the racer rides on at its
        // last radius rather than staying stuck, airborne and without control, where it touched the volume.
        BounceToNearestSpline();
    }

    // Runs at once; nothing waits for its end (it was a routine whose only wait was its last line).
    private void BounceToNearestSpline()
    {
        charVisualController?.IdleAnimation();
        characterStatus = CharacterStatus.OnTube;
        SetSpeed(0f);
        StartFollow();
        LandingFixes();
        if (IsPlayer && _player != null) _player.GoodLand();
        FoldGlider();
        enableControlCallback?.Invoke();
        TubeCollisionCheckingEnabled = true;
    }

    /// <summary>The player's wing folds whenever its flight ends: a landing, a new launch, the pool, a game over or a revival.</summary>
    internal void FoldGlider() => PlayerGlider?.CloseGlider();

    // The glider when this racer is the player (only the player has one), else null.
    private GliderController? PlayerGlider => IsPlayer && gliderController.Exists() ? gliderController : null;

    private void LandingFixes()
    {
        StopRoutine(ref LandCamFixRoutineC);
        LandCamFixRoutineC = StartRoutine(LandCamFixRoutine());
    }

    /// <summary>The race camera when this racer is the player (it follows the player only), else null.</summary>
    internal PhysicsAndBots.CameraController? PlayerCamera => IsPlayer && Game?.cameraController is { } c && c.Exists() ? c : null;

    // Kept and started again at every landing.
    private readonly LandCamFixRun _landCamFix;
    private readonly EnableJumpTimerRun _enableJumpTimer;

    private LandCamFixRun LandCamFixRoutine()
        => ReusableRoutine.Reuse(_landCamFix, this, static o => new LandCamFixRun(o));

    private EnableJumpTimerRun EnableJumpTimerRoutine()
        => ReusableRoutine.Reuse(_enableJumpTimer, this, static o => new EnableJumpTimerRun(o));

    // The camera is led back onto the follower frame over 0.7 s (player only; a bot just waits it out).
    private sealed class LandCamFixRun(CharController c) : TimedRun
    {
        protected override GameTime Clock => c.World.Time;

        protected override float Fraction(float elapsed) => elapsed / LandCamFixTime;

        protected override void Apply(float t) => c.PlayerCamera?.SmoothRepositionCamera(t);

        protected override void End() => c.PlayerCamera?.CharacterLandedStartFollow();
    }

    // ---- jump timer ----

    /// <summary>Jumping becomes possible 0.1 s of game time from now (restarts a running timer).</summary>
    public void EnableJumpTimer()
    {
        StopRoutine(ref EnableJumpTimerC);
        EnableJumpTimerC = StartRoutine(EnableJumpTimerRoutine());
    }

    private sealed class EnableJumpTimerRun(CharController c) : ReusableRoutine
    {
        protected override bool Step()
        {
            if (Part == 0) return Yield(c._jumpReEnableWait, 1);
            c.JumpingEnabled = true;
            return false;
        }
    }

    /// <summary>The bot's self-jump routine begins: the next launch uses the self-jump speed.</summary>
    public void startDoingSelfJump() => isDoingSelfJump = true;

    // ---- the land-ahead drop (bots) ----

    /// <summary>Drops a bot onto the track at <paramref name="pos"/> units from the start: from 10 units up and 20 to one side, gliding down over 1 s.</summary>
    public void SetLandAheadPosition(float pos)
    {
        StopRoutine(ref TrampolineFlightC);
        TubeCollisionCheckingEnabled = true;
        SetFollowOffset(pos);
        disableControlCallback?.Invoke();
        if (BumpingRoutineC != default)
        {
            StopRoutine(ref BumpingRoutineC);
            charRigidController.StopBumpTrail();
        }
        if (characterIteractionStatus == CharIteractionStatus.Boosting) ForceStopBoosting();
        pathFollower.StopFollow();

        _flightFromSegment = -1; // a placement by the race, not a flight of its own
        float side = World.Random.Range(0, 1) == 0 ? -1f : 1f;
        charRigidContainer.Position = FollowerGO.Position + new Vector3(0f, 10f, 0f) + new Vector3(20f, 0f, 0f) * side;
        characterStatus = CharacterStatus.ControlJumped;
        charVisualController?.CharacterAnimationFall();
        charRigidContainer.LocalEulerAngles = new Vector3(0f, FollowerGO.LocalEulerAngles.Y, 0f);
        Vector3 v = CharVisualContainer.LocalEulerAngles;
        CharVisualContainer.LocalEulerAngles = new Vector3(v.X, 0f, v.Z);
        jumpedCallback?.Invoke(true, BumperChar, false, false);

        CharControlUpdatePos();
        SetCurrentRot(0f, false);
        SetControlRoll(currRot);

        // With no tube under the drop point the bot glides to where it would ride (its last radius below the
        // centre line) instead of hanging in the air for the rest of the race.
        Vector3 end = CastDown(out var h) && h.CompareTag(TubeTag)
            ? h.Point
            : CharControlGO.Position - CharControlGO.Up * CharVisualControlR.Length();
        StopRoutine(ref LandAheadMovementC);
        LandAheadMovementC = StartRoutine(LandAheadMovement(end));
    }

    // Kept and started again at every drop ahead.
    private readonly LandAheadMovementRun _landAheadMovement;

    private LandAheadMovementRun LandAheadMovement(Vector3 endpos)
        => ReusableRoutine.Reuse(_landAheadMovement, this, static o => new LandAheadMovementRun(o)).With(endpos);

    private sealed class LandAheadMovementRun(CharController c) : ReusableRoutine
    {
        private Vector3 _endpos, _startPos;
        private float _t;

        public LandAheadMovementRun With(Vector3 endpos)
        {
            _endpos = endpos;
            return this;
        }

        protected override bool Step()
        {
            if (Part == 0)
            {
                _startPos = c.charRigidContainer.Position;
                _t = 0f;
            }
            if (_t < 1f)
            {
                _t += c.World.Time.FixedDeltaTime;
                c.charRigidContainer.Position = Vector3.Lerp(_startPos, _endpos, Mathx.Clamp01(_t));
                return Yield(WaitForFixedUpdate.Instance, 1);
            }
            c.ForceLand();
            return false;
        }
    }

    /// <summary>The end of the land-ahead glide: the bot is put back on the track, following.</summary>
    public void ForceLand()
    {
        characterStatus = CharacterStatus.OnTube;
        characterIteractionStatus = CharIteractionStatus.Normal;
        CharControlUpdatePos();
        SetCurrentRot(0f, false);
        SetControlRoll(currRot);
        landedCallback?.Invoke();

        // Landed whether or not a tube lies under the glide's end (see SetLandAheadPosition): never left hanging.
        charRigidController.StickToTube();
        disableControlCallback?.Invoke();
        charVisualController?.IdleAnimation();
        SetSpeed(0f);
        StartFollow();
        enableControlCallback?.Invoke();
        TubeCollisionCheckingEnabled = true;
    }

    // ---- the race's tally of launches and shortcuts ----

    // The segment the current flight took off from; −1 when no counted flight is under way (or a trampoline's,
    // which rides along the track and so crosses segments without cutting any).
    private int _flightFromSegment = -1;

    private RaceTally? Tally => Game?.raceManager is { } race && race.Exists() ? race.Tally : null;

    private void NoteLaunch(LaunchCause cause, bool byRival)
    {
        _flightFromSegment = cause == LaunchCause.Trampoline ? -1 : pathFollower.CurrentSplineIndex;
        Tally?.Launched(IsPlayer, cause, byRival);
    }

    // After the landing search: the follower stands on the segment the racer came down on.
    private void NoteLanding()
    {
        bool later = _flightFromSegment >= 0 && pathFollower.CurrentSplineIndex > _flightFromSegment;
        _flightFromSegment = -1;
        Tally?.Landed(IsPlayer, later);
    }

    // ---- helpers ----

    private void SetControlRoll(float roll)
    {
        Vector3 e = CharControlGO.LocalEulerAngles;
        CharControlGO.LocalEulerAngles = new Vector3(e.X, e.Y, roll);
    }

    // A ray of unlimited length from the control frame along its down direction.
    private bool CastDown(out Engine.Physics.RaycastHit h)
        => World.Physics.Raycast(CharControlGO.Position, -CharControlGO.Up, out h, float.PositiveInfinity, layerMask);
}
