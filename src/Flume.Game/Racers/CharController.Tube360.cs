using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Racers;

// Riding a closed 360 tube: the racer turns with the spline frame's own roll and its body is moved by physics.
public sealed partial class CharController
{
    /// <summary>Tilt between the tube surface under the racer and the control frame's up axis, degrees (last 360 placement).</summary>
    public float error;

    /// <summary>Angle between the control frame's right axis and the tube surface's normal, degrees (last 360 placement).</summary>
    public float anglewithright;

    /// <summary>Side of that tilt: +1 when <see cref="anglewithright"/> is over 90°, else −1.</summary>
    public float m;

    /// <summary>
    /// The follower moved onto a segment or started following: the player's camera hears whether it is a 360 tube,
    /// and, unless a fever run holds its own update, the follower's update becomes the 360 or the ordinary one.
    /// </summary>
    public void checkFollowing360Tube()
    {
        bool is360 = pathFollower.isFollowing360Tube;
        PlayerCamera?.checkFollowing360Tube(is360);
        if (isDoingFever) return;
        pathFollower.SetFollowerUpdateCallback(is360 ? _followSplineUpdate360 : _followSplineUpdate);
    }

    // The follower's update on a 360 tube.
    private void FollowSplineUpdate360()
    {
        CharControlUpdatePos360();
        RaycastCharVisualPos360();
        CharVelocityCalculate();
        CheckPassedDistance();
        if (IsPlayer) return;
        if (charUltrasonicController.Exists()) charUltrasonicController!.UpdatePos();
        if (botController.Exists()) botController!.UpdatePassedDistance(pathFollower.FollowerDistancePassed);
    }

    /// <summary>
    /// Puts the control frame on the follower frame with its pitch and yaw and its roll + <see cref="currRot"/>, at
    /// once: inside a closed tube the racer turns with the frame's own roll and sits exactly at its control angle.
    /// </summary>
    public void CharControlUpdatePos360()
    {
        Vector3 f = FollowerGO.LocalEulerAngles;
        CharControlGO.Position = FollowerGO.Position;
        CharControlGO.LocalEulerAngles = new Vector3(f.X, f.Y, f.Z + currRot);
    }

    private void RaycastCharVisualPos360()
    {
        TubeAtBottomExists = pathFollower.CastToTube(CharControlGO.Position, -CharControlGO.Up, PlacementRayLength, layerMask, out hit);
        if (characterStatus != CharacterStatus.OnTube) return;
        if (TubeAtBottomExists)
        {
            if (hit.CompareTag(TubeTag)) UpdateCharVisualPosRaycasted360();
        }
        else UpdateCharVisualPosNotRaycasted();
    }

    // The ray hit the wall: the body is asked to move onto it at the next physics step, lying on the surface.
    private void UpdateCharVisualPosRaycasted360()
    {
        error = Mathx.Angle(hit.Normal, CharControlGO.Up);
        anglewithright = Mathx.Angle(CharControlGO.Right, hit.Normal);
        m = anglewithright > 90f ? 1f : -1f;
        rb.MovePosition(hit.Point);
        Vector3 c = CharControlGO.LocalEulerAngles;
        float roll = c.Z + m * error;
        // The flag changes at a segment hand-over; on the way out of the tube the roll eases back as on open tubes.
        if (!pathFollower.isFollowing360Tube)
            roll = Mathx.LerpAngle(Mathx.ToEulerRoll(charRigidContainer.LocalRotation), roll, CharNormalReaction * World.Time.FixedDeltaTime);
        rb.MoveRotation(ParentRotation(charRigidContainer) * Mathx.Euler(c.X, c.Y, roll));
        CharVisualControlR = CharVisualContainer.Position - CharControlGO.Position;
    }

    // A kinematic move takes world rotations; the rig's frames hold local ones.
    private static Quaternion ParentRotation(Transform t) => t.Parent?.Rotation ?? Quaternion.Identity;
}
