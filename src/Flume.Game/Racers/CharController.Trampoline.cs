using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Game.Track;

namespace Flume.Game.Racers;

// Trampoline launches: the pads on the track throw a riding racer up through this.
public sealed partial class CharController : ITrampolineJumper
{
    /// <summary>How far a trampoline flight may be steered sideways from where it took off, units (stays over the tube).</summary>
    public const float TrampolineMaxSideways = 3f;

    /// <summary>The running trampoline flight.</summary>
    public RoutineHandle TrampolineFlightC;

    /// <summary>
    /// A trampoline pad throws the racer up (physics step): it flies in <see cref="CharacterStatus.TrampolineJump"/> with
    /// <paramref name="upwardSpeed"/> units per second upwards under the extra gravity, carried along the track by its
    /// follower (whose speed is × <paramref name="forwardSpeedMultiplier"/>), so a throw on a bend comes down on the
    /// tube too; steering pushes it sideways, at most <see cref="TrampolineMaxSideways"/> units. It lands as after any
    /// jump when it comes back into the tube. False, doing nothing, unless the racer is active, started and riding the tube.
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
        TubeCollisionCheckingEnabled = false;
        pathFollower.SetSpeed(GetCurrentTotalSpeed() * forwardSpeedMultiplier);
        // The body stays kinematic: the flight moves it. Its velocity keeps the sideways push of the air control.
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

    // Each physics step: the take-off spot rides on with the follower frame, lifted by the height of a throw under
    // gravity and pushed sideways by the steering; the body turns upright along the track over the first 0.4 s.
    // Ends when the racer lands (the volume, or here once it is back at take-off height).
    private IEnumerator TrampolineFlight(float upwardSpeed)
    {
        Transform f = FollowerGO;
        Vector3 spot = Vector3.Transform(charRigidContainer.Position - f.Position, Quaternion.Inverse(f.Rotation));
        Quaternion startRotation = charRigidContainer.Rotation;
        float start = World.Time.Time, height = 0f, up = upwardSpeed, sideways = 0f;
        while (true)
        {
            float h = World.Time.FixedDeltaTime;
            float g = World.Physics.Gravity.Y * rb.Mass;
            height += up * h;
            up += g * h;
            if (World.Time.Time - start >= FirstJumpAnimationTime) TubeCollisionCheckingEnabled = true;
            if (height <= 0f && up < 0f)
            {
                CharacterLanded();
                yield break;
            }
            sideways = Mathx.Clamp(sideways + Vector3.Dot(rb.Velocity, f.Right) * h, -TrampolineMaxSideways, TrampolineMaxSideways);
            charRigidContainer.Position = f.Position + Vector3.Transform(spot, f.Rotation) + Mathx.Up * height + f.Right * sideways;
            float t = Mathx.SmoothStep(0f, 1f, (World.Time.Time - start) / FirstJumpAnimationTime);
            charRigidContainer.Rotation = Mathx.Slerp(startRotation, Mathx.Euler(0f, f.EulerAngles.Y, 0f), t);
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
