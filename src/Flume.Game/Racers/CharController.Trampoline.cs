using System.Numerics;
using Flume.Engine;
using Flume.Engine.Services;
using Flume.Game.Race;
using Flume.Game.Track;

namespace Flume.Game.Racers;

// Trampoline launches: the pads on the track throw a riding racer up through this.
public sealed partial class CharController : ITrampolineJumper
{
    /// <summary>Fastest sideways drift that steering can give a trampoline flight, units per second (set in the scene).</summary>
    public float TrampolineMaxSideSpeed = 6f;

    /// <summary>The running trampoline flight.</summary>
    public RoutineHandle TrampolineFlightC;

    /// <summary>
    /// A trampoline pad throws the racer up (physics step): it flies in <see cref="CharacterStatus.TrampolineJump"/> with
    /// <paramref name="upwardSpeed"/> units per second upwards under gravity, carried along the track by its follower
    /// (whose speed is × <paramref name="forwardSpeedMultiplier"/>), so a throw on a bend comes down on the tube too.
    /// Steering drifts it round the tube, at most <see cref="TrampolineMaxSideSpeed"/>, never past
    /// <see cref="MaxControlRotation"/>. It lands as after any jump once it is back at its take-off height, on the wall
    /// under where it flew. False, doing nothing, unless the racer is active, started and riding the tube.
    /// </summary>
    public bool TrampolineJump(float upwardSpeed, float forwardSpeedMultiplier)
    {
        if (!ActiveCharacter || !characterStarted || characterStatus != CharacterStatus.OnTube) return false;
        if (BumpingRoutineC != default)
        {
            StopRoutine(ref BumpingRoutineC);
            charRigidController.StopBumpTrail();
            characterIteractionStatus = CharIteractionStatus.Normal;
        }
        if (characterIteractionStatus == CharIteractionStatus.Boosting) ForceStopBoosting();

        characterStatus = CharacterStatus.TrampolineJump;
        NoteLaunch(LaunchCause.Trampoline, false);
        charVisualController?.CharacterAnimationFall();
        // The flight itself brings the racer down at its take-off height: coming back into a tube volume over the
        // rim must not land it up there first.
        TubeCollisionCheckingEnabled = false;
        pathFollower.SetSpeed(GetCurrentTotalSpeed() * forwardSpeedMultiplier);
        // The body stays kinematic: the flight moves it. Its velocity holds the sideways push of the air control.
        charRigidController.StickToTube();
        StopRoutine(ref TrampolineFlightC);
        TrampolineFlightC = StartRoutine(TrampolineFlight(upwardSpeed));
        // A trampoline throw is nobody's knock-out; the driver hears of it as a jump (its flight steering starts).
        jumpedCallback?.Invoke(true, BumperChar, false, true);
        World.Services.Audio.PlayAt(SoundEvent.Trampoline, charRigidContainer.Position);
        if (IsPlayer) Game?.TrampJumped();
        // The camera's tube follow waits while the player is off the tube: it follows the flight instead.
        PlayerCamera?.StartCameraAirFollow();
        return true;
    }

    // Each physics step: the take-off spot rides on with the follower frame, turned round the tube's axis by the
    // sideways drift and lifted by the height of a throw under gravity; the body turns upright along the track over
    // the first 0.4 s. Back at take-off height it lands on the wall at the roll it drifted to.
    // Kept and started again at every trampoline throw.
    private readonly TrampolineFlightRun _trampolineFlight;

    private TrampolineFlightRun TrampolineFlight(float upwardSpeed)
        => ReusableRoutine.Reuse(_trampolineFlight, this, static o => new TrampolineFlightRun(o)).With(upwardSpeed);

    private sealed class TrampolineFlightRun(CharController c) : ReusableRoutine
    {
        private float _upwardSpeed, _roll, _radius, _start, _height, _up;
        private Transform _f = null!;
        private Quaternion _startRotation;

        public TrampolineFlightRun With(float upwardSpeed)
        {
            _upwardSpeed = upwardSpeed;
            return this;
        }

        protected override bool Step()
        {
            if (Part == 0) Begin();
            if (!Fly()) return false;
            return Yield(WaitForFixedUpdate.Instance, 1);
        }

        private void Begin()
        {
            _f = c.FollowerGO;
            _roll = Mathx.NormalizeAngle(c.CharControlGO.LocalEulerAngles.Z);
            _radius = Vector3.Distance(c.charRigidContainer.Position, c.CharControlGO.Position);
            if (!(_radius > 0.1f)) _radius = c.CharVisualControlR.Length();
            _startRotation = c.charRigidContainer.Rotation;
            _start = c.World.Time.Time;
            _height = 0f;
            _up = _upwardSpeed;
        }

        // One physics step of the flight; false once it landed.
        private bool Fly()
        {
            var world = c.World;
            float h = world.Time.FixedDeltaTime;
            _height += _up * h;
            _up += world.Physics.Gravity.Y * h;

            // The air control's pushes add up in the body's velocity: only their sideways part counts, bounded,
            // and spent against the wall limit.
            float side = c.ClampTrampolineDrift();
            if (_radius > 0.1f) _roll += side * h / _radius * Mathx.Rad2Deg;
            if (MathF.Abs(_roll) >= c.MaxControlRotation)
            {
                _roll = Mathx.Clamp(_roll, -c.MaxControlRotation, c.MaxControlRotation);
                side = 0f;
            }
            c.rb.Velocity = _f.Right * side;

            if (_height <= 0f && _up < 0f)
            {
                c.charRigidContainer.Position = c.WallSpot(_roll, _radius);
                c.currRot = _roll;
                c.SetControlRoll(_roll);
                c.TubeCollisionCheckingEnabled = true;
                c.CharacterLanded();
                return false;
            }
            c.charRigidContainer.Position = c.WallSpot(_roll, _radius) + Mathx.Up * _height;
            float t = Mathx.SmoothStep(0f, 1f, (world.Time.Time - _start) / FirstJumpAnimationTime);
            c.charRigidContainer.Rotation = Mathx.Slerp(_startRotation, Mathx.Euler(0f, _f.EulerAngles.Y, 0f), t);
            return true;
        }
    }

    // Keeps only the sideways part of the body's velocity, within the drift limit.
    private float ClampTrampolineDrift()
    {
        float side = Mathx.Clamp(Vector3.Dot(rb.Velocity, FollowerGO.Right), -TrampolineMaxSideSpeed, TrampolineMaxSideSpeed);
        rb.Velocity = FollowerGO.Right * side;
        return side;
    }

    // Where the body rides at control angle roll and that radius, with the control frame on the follower frame.
    private Vector3 WallSpot(float roll, float radius)
    {
        Vector3 e = FollowerGO.LocalEulerAngles;
        Quaternion parent = CharControlGO.Parent?.Rotation ?? Quaternion.Identity;
        Vector3 up = Vector3.Transform(Mathx.Up, parent * Mathx.Euler(e.X, e.Y, roll));
        return FollowerGO.Position - up * radius;
    }
}
