using Flume.Engine;
using Flume.Game.Racers;
using static Flume.Game.PhysicsAndBots.UltrasonicCollider;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// A racer's sensor rig: the frontal fan, carried by the follower frame (the tube's centre line) and looking at the
/// tube ahead at several angles around its axis, and the local fan, carried by the body and looking at the racer's
/// surroundings. Turns the sensors' reports into calls on the bot's behaviour; a rig on the player forwards nothing.
/// Frontal fan: sensor i sits at control angle <see cref="BotLogic.deltaFrontalAngle"/> × (centre − i), so low
/// indexes lie on the right (positive angles), high ones on the left. Local fan: 0 sees obstacles ahead, 1 racers
/// on the side of increasing angle, 3 on the side of decreasing angle, 2 racers ahead.
/// </summary>
public sealed class CharUltrasonicController : Behaviour
{
    /// <summary>Receiver of the reports.</summary>
    public BotLogic botLogic = null!;

    /// <summary>The racer; only a bot forwards reports.</summary>
    public CharController charController = null!;

    /// <summary>The racer's follower frame.</summary>
    public Transform FollowerGO = null!;

    /// <summary>The racer's body node.</summary>
    public Transform CharRigid = null!;

    /// <summary>Parent of the frontal fan.</summary>
    public Transform Frontal = null!;

    /// <summary>Parent of the local fan.</summary>
    public Transform Local = null!;

    /// <summary>The frontal fan, in index order.</summary>
    public UltrasonicCollider[] FrontalUltrasonicColliders = Array.Empty<UltrasonicCollider>();

    /// <summary>The local fan.</summary>
    public UltrasonicCollider[] LocalUltrasonicColliders = Array.Empty<UltrasonicCollider>();

    private bool IsBot => charController.charType == CharController.CharType.Bot;

    /// <summary>After each follow update of a bot (every frame): the frontal fan goes to the follower frame, the local fan to the body.</summary>
    public void UpdatePos()
    {
        Frontal.SetPositionAndRotation(FollowerGO.Position, FollowerGO.Rotation);
        Local.SetPositionAndRotation(CharRigid.Position, CharRigid.Rotation);
    }

    /// <summary>A racer entered a sensor (physics step): local sensors tell the behaviour.</summary>
    public void CharTriggerEnter(GameObject char_, UltrasonicColliderType type, int index)
    {
        if (IsBot && type == UltrasonicColliderType.Local) botLogic.CharLocal(char_, index);
    }

    /// <summary>A racer left a sensor: nothing reacts to it.</summary>
    public void CharTriggerExit(GameObject char_, UltrasonicColliderType type, int index) { }

    /// <summary>An obstacle entered a sensor (physics step): local sensors tell the behaviour.</summary>
    public void ObstacleTriggerEnter(GameObject obstacle, UltrasonicColliderType type, int index)
    {
        if (IsBot && type == UltrasonicColliderType.Local) botLogic.ObstacleLocal(obstacle, index);
    }

    /// <summary>An obstacle left a sensor (or was released; then <paramref name="obstacle"/> is null): a clear frontal fan tells the behaviour.</summary>
    public void ObstacleTriggerExit(GameObject? obstacle, UltrasonicColliderType type, int index)
    {
        if (type != UltrasonicColliderType.Frontal || !IsBot) return;
        foreach (var sensor in FrontalUltrasonicColliders)
        {
            if (sensor.ObstacleInside) return;
        }
        botLogic.NoObstacleAtFront();
    }
}
