using System.Collections;
using Flume.Engine;
using Flume.Engine.Physics;
using Flume.Game.Core;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// One bot sensor: a trigger volume that counts the racers' contact spheres (tag "character") and the obstacles
/// (tag "obstacle") inside it and reports every change to its rig. Its own racer's sphere is ignored. In the
/// "smartbots" mode an obstacle stops blocking the sensor 3 s after the last one entered (a missed exit would
/// otherwise block the bot for good). Counts change on the physics step's trigger messages.
/// </summary>
public sealed class UltrasonicCollider : Behaviour
{
    /// <summary>Which fan a sensor belongs to.</summary>
    public enum UltrasonicColliderType
    {
        Frontal = 0,
        Local = 1,
    }

    /// <summary>Seconds after the last obstacle entered at which the smartbots mode clears the sensor.</summary>
    public const float ObstacleReleaseDelay = 3f;

    /// <summary>The own racer's contact object; contacts with it are ignored.</summary>
    public GameObject characterGO = null!;

    /// <summary>The rig that receives the reports.</summary>
    public CharUltrasonicController charUltrasonicController = null!;

    /// <summary>The fan the sensor belongs to.</summary>
    public UltrasonicColliderType type;

    /// <summary>The sensor's place in its fan.</summary>
    public int index;

    /// <summary>Tag of racers.</summary>
    public string charTag = "character";

    /// <summary>Tag of obstacles.</summary>
    public string obstacleTag = "obstacle";

    /// <summary>Racers currently inside.</summary>
    public int CharacterInsideAmount;

    /// <summary>Obstacles currently inside.</summary>
    public int ObstacleInsideAmount;

    /// <summary>A racer is inside.</summary>
    public bool CharacterInside;

    /// <summary>An obstacle is inside (read by the bot's free-space search).</summary>
    public bool ObstacleInside;

    /// <summary>The stuck-obstacle release timer.</summary>
    public RoutineHandle ObstacleInsideRoutineC;

    private readonly WaitForSeconds _releaseWait = new(ObstacleReleaseDelay);

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go == characterGO) return;
        if (go.CompareTag(charTag))
        {
            CharacterInside = true;
            CharacterInsideAmount += 1;
            charUltrasonicController.CharTriggerEnter(go, type, index);
        }
        else if (go.CompareTag(obstacleTag))
        {
            ObstacleInside = true;
            ObstacleInsideAmount += 1;
            StopRoutine(ref ObstacleInsideRoutineC);
            if (GameManager.GameABMode == ABModes.SmartBots) ObstacleInsideRoutineC = StartRoutine(ObstacleInsideRoutine());
            charUltrasonicController.ObstacleTriggerEnter(go, type, index);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go == characterGO) return;
        if (go.CompareTag(charTag))
        {
            CharacterInsideAmount -= 1;
            // A count gone negative still reads as inside (unlike obstacles below).
            CharacterInside = CharacterInsideAmount != 0;
            charUltrasonicController.CharTriggerExit(go, type, index);
        }
        else if (go.CompareTag(obstacleTag))
        {
            ObstacleInsideAmount -= 1;
            ObstacleInside = ObstacleInsideAmount > 0;
            charUltrasonicController.ObstacleTriggerExit(go, type, index);
        }
    }

    private IEnumerator ObstacleInsideRoutine()
    {
        yield return _releaseWait;
        ObstacleInsideAmount = 0;
        ObstacleInside = false;
        charUltrasonicController.ObstacleTriggerExit(null, type, index);
    }
}
