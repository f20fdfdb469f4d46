using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Racers;

// Steering on the tube wall and the per-frame placement of the body.
public sealed partial class CharController
{
    /// <summary>The limit of the control angle while a fast steering step has lifted it, degrees.</summary>
    public const float LiftedControlRotation = 120f;

    /// <summary>The player's limit on a 360 tube, degrees.</summary>
    public const float Tube360ControlRotation = 75f;

    /// <summary>Length of the per-frame placement ray, units.</summary>
    public const float PlacementRayLength = 10f;

    /// <summary>Tag of the tube colliders and volumes.</summary>
    public const string TubeTag = "tube";

    /// <summary>
    /// Steering, from the driver (touch, bot routines): on a tube <paramref name="rot"/> is the wanted control angle
    /// in degrees; in the air <paramref name="totalDeltaTouch"/> is the flight input. <paramref name="selfJump"/>
    /// lets any change of the angle lift the limit.
    /// </summary>
    public void ControlCharacter(float rot, float totalDeltaTouch, bool selfJump)
    {
        switch (characterStatus)
        {
            case CharacterStatus.OnTube:
                ControlInTube(rot, selfJump);
                break;
            case CharacterStatus.TrampolineJump:
                ControlInTrampAir(totalDeltaTouch);
                break;
            default:
                ControlInAir(totalDeltaTouch);
                break;
        }
    }

    private void ControlInTube(float rot, bool selfJump) => SetCurrentRot(rot, selfJump);

    /// <summary>
    /// Sets the control angle to <paramref name="rot"/> degrees, clamped: to ±<see cref="MaxControlRotation"/>
    /// normally, to ±120 when this step changes the angle by more than the jump threshold while jumping is enabled
    /// (the player's threshold is doubled during a sideways bump; a self jump's is 0), to ±75 for the player on a
    /// 360 tube. Then updates the player's water speed. May run several times between frames.
    /// </summary>
    public void SetCurrentRot(float rot, bool selfJump)
    {
        float threshold = maxdeltaRotForJumping;
        if (IsPlayer && characterIteractionStatus is CharIteractionStatus.BumpedToLeft or CharIteractionStatus.BumpedToRight)
            threshold *= 2f;
        if (selfJump) threshold = 0f;
        CurrentMaxeltaRotForJumping = threshold;

        float limit = MathF.Abs(rot - currRot) > threshold && JumpingEnabled ? LiftedControlRotation : MaxControlRotation;
        if (pathFollower.isFollowing360Tube && IsPlayer) limit = Tube360ControlRotation;
        currentMaxControlRotation = limit;
        currRot = Mathx.Clamp(rot, -limit, limit);
        UpdateSpeedWithWater();
    }

    /// <summary>The control angle in (−180, 180] degrees.</summary>
    public float GetCurrentRot() => currRot > 180f ? currRot - 360f : currRot;

    // ---- the per-frame update (the follower's update callback on an ordinary tube) ----

    // The figure leans with the control angle.
    private void UpdateCharControlRot() => charVisualController?.RollAnimation();

    private void FollowSplineUpdate()
    {
        CharControlUpdatePos();
        UpdateCharControlRot();
        RaycastCharVisualPos();
        CharVelocityCalculate();
        CheckPassedDistance();
        if (IsPlayer) return;
        if (charUltrasonicController.Exists()) charUltrasonicController!.UpdatePos();
        if (botController.Exists()) botController!.UpdatePassedDistance(pathFollower.FollowerDistancePassed);
    }

    /// <summary>
    /// Puts the control frame on the follower frame (its position, pitch and yaw) with its roll turned towards
    /// <see cref="currRot"/> by <see cref="ControlDelay"/> × the physics step length.
    /// </summary>
    public void CharControlUpdatePos()
    {
        float roll = Mathx.LerpAngle(CharControlGO.LocalEulerAngles.Z, currRot, ControlDelay * World.Time.FixedDeltaTime);
        Vector2 f = FollowerPitchYaw();
        CharControlGO.Position = FollowerGO.Position;
        CharControlGO.LocalEulerAngles = new Vector3(f.X, f.Y, roll);
    }

    // The follower frame's pitch and yaw. The player's camera reads the frame's angles after this, and the transform
    // keeps them for it; a bot's are read by nobody else, so its roll is not worked out at all.
    private Vector2 FollowerPitchYaw()
    {
        if (!IsPlayer) return Mathx.ToEulerPitchYaw(FollowerGO.LocalRotation);
        Vector3 f = FollowerGO.LocalEulerAngles;
        return new Vector2(f.X, f.Y);
    }

    private void RaycastCharVisualPos()
    {
        Vector3 up = CharControlGO.Up;
        TubeAtBottomExists = pathFollower.CastToTube(CharControlGO.Position, -up, PlacementRayLength, layerMask, out hit);
        if (characterStatus != CharacterStatus.OnTube) return;
        if (TubeAtBottomExists)
        {
            if (hit.CompareTag(TubeTag)) UpdateCharVisualPosRaycasted(up);
        }
        else UpdateCharVisualPosNotRaycasted();
    }

    // The ray hit the tube: lie on the surface, the body's roll easing towards the surface's tilt. Up is the control
    // frame's, as the ray was cast along it.
    private void UpdateCharVisualPosRaycasted(Vector3 up)
    {
        float tilt = Mathx.Angle(hit.Normal, up);
        float side = Mathx.AngleOver90(CharControlGO.Right, hit.Normal) ? 1f : -1f;
        Vector3 c = CharControlGO.LocalEulerAngles;
        float targetRoll = side * tilt + c.Z;
        float roll = Mathx.LerpAngle(Mathx.ToEulerRoll(charRigidContainer.LocalRotation), targetRoll, CharNormalReaction * World.Time.FixedDeltaTime);
        charRigidContainer.Position = hit.Point;
        charRigidContainer.LocalEulerAngles = new Vector3(c.X, c.Y, roll);
        CharVisualControlR = CharVisualContainer.Position - CharControlGO.Position;
    }

    // Nothing below: keep riding on a circle of the last measured radius.
    private void UpdateCharVisualPosNotRaycasted()
    {
        charRigidContainer.Position = CharControlGO.Position - CharControlGO.Up * CharVisualControlR.Length();
        charRigidContainer.LocalRotation = CharControlGO.LocalRotation;
    }

    // The progress bars: the player's own, and the leader's when the leader is a bot.
    private void CheckPassedDistance()
    {
        // Most of the field is neither: they look nothing up.
        if (!IsPlayer && CurrentRacePos != 0) return;
        var score = Game?.scoreManager;
        if (!score.Exists()) return;
        if (IsPlayer) score!.UpdatePlayerSliderPos();
        else score!.UpdateLeaderSliderPos(pathFollower.FollowerDistancePassed);
    }

    // Positions are sampled every frame but stamped with the physics clock: a frame that saw no physics step keeps the
    // last velocity and the last sample, so the next measure spans both frames and stays finite and unbiased.
    private void CharVelocityCalculate()
    {
        Vector3 position = CharVisualContainer.Position;
        if (position == lastPos) return;
        float now = World.Time.FixedTime;
        float elapsed = now - lastTime;
        if (!(elapsed > 0f)) return;
        deltaTime = elapsed;
        velocity = (position - lastPos) / deltaTime;
        lastPos = position;
        lastTime = now;
    }
}
