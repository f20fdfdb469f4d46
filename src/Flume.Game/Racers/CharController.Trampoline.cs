using System.Collections;
using System.Numerics;
using Flume.Engine;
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
        if (IsPlayer) Game?.TrampJumped();
        // The camera's tube follow waits while the player is off the tube: it follows the flight instead.
        PlayerCamera?.StartCameraAirFollow();
        return true;
    }

    // Each physics step: the take-off spot rides on with the follower frame, turned round the tube's axis by the
    // sideways drift and lifted by the height of a throw under gravity; the body turns upright along the track over
    // the first 0.4 s. Back at take-off height it lands on the wall at the roll it drifted to.
    private IEnumerator TrampolineFlight(float upwardSpeed)
    {
        Transform f = FollowerGO;
        float roll = Mathx.NormalizeAngle(CharControlGO.LocalEulerAngles.Z);
        float radius = Vector3.Distance(charRigidContainer.Position, CharControlGO.Position);
        if (!(radius > 0.1f)) radius = CharVisualControlR.Length();
        Quaternion startRotation = charRigidContainer.Rotation;
        float start = World.Time.Time, height = 0f, up = upwardSpeed;
        while (true)
        {
            float h = World.Time.FixedDeltaTime;
            height += up * h;
            up += World.Physics.Gravity.Y * h;

            // The air control's pushes add up in the body's velocity: only their sideways part counts, bounded,
            // and spent against the wall limit.
            float side = ClampTrampolineDrift();
            if (radius > 0.1f) roll += side * h / radius * Mathx.Rad2Deg;
            if (MathF.Abs(roll) >= MaxControlRotation)
            {
                roll = Mathx.Clamp(roll, -MaxControlRotation, MaxControlRotation);
                side = 0f;
            }
            rb.Velocity = f.Right * side;

            if (height <= 0f && up < 0f)
            {
                charRigidContainer.Position = WallSpot(roll, radius);
                currRot = roll;
                SetControlRoll(roll);
                TubeCollisionCheckingEnabled = true;
                CharacterLanded();

                yield break;
            }
            charRigidContainer.Position = WallSpot(roll, radius) + Mathx.Up * height;
            float t = Mathx.SmoothStep(0f, 1f, (World.Time.Time - start) / FirstJumpAnimationTime);
            charRigidContainer.Rotation = Mathx.Slerp(startRotation, Mathx.Euler(0f, f.EulerAngles.Y, 0f), t);
            yield return WaitForFixedUpdate.Instance;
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
