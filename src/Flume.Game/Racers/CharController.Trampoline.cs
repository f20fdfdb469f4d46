using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Game.Track;

namespace Flume.Game.Racers;

// Trampoline launches: the pads on the track throw a riding racer up through this.
public sealed partial class CharController : ITrampolineJumper
{
    /// <summary>
    /// A trampoline pad throws the racer up (physics step): it leaves the tube in <see cref="CharacterStatus.TrampolineJump"/>
    /// with <paramref name="upwardSpeed"/> units per second upwards and its total speed × <paramref name="forwardSpeedMultiplier"/>
    /// along the track, flies under the extra gravity with steering pushing it sideways, and lands as after any jump.
    /// False, doing nothing, unless the racer is active, started and riding the tube.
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
        Vector3 along = FollowerGO.Forward * (GetCurrentTotalSpeed() * forwardSpeedMultiplier);

        characterStatus = CharacterStatus.TrampolineJump;
        pathFollower.StopFollow();
        TubeCollisionCheckingEnabled = false;
        charRigidController.Jump(new Vector3(along.X, upwardSpeed, along.Z), 1f);
        JumpAnimationsC = StartRoutine(TrampolineJumpAnimations());
        // The camera's tube follow waits while the player is off the tube: it follows the flight instead.
        PlayerCamera?.StartCameraAirFollow();
        // A trampoline throw is nobody's knock-out; the driver hears of it as a jump (its flight steering starts).
        jumpedCallback?.Invoke(true, BumperChar, false, true);
        if (IsPlayer) Game?.TrampJumped();
        return true;
    }

    private IEnumerator TrampolineJumpAnimations()
    {
        yield return TurnUpright(FirstJumpAnimationTime);
        TubeCollisionCheckingEnabled = true;
        yield return null;
    }
}
