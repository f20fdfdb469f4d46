using System.Collections;
using System.Numerics;
using Flume.Engine;
using Flume.Game.Racers;

namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// A fan of solid sensors for flight that count contacts with tube geometry: it follows the racer's body each
/// physics step, pitched down by the flight path's angle of descent and spread in yaw around the heading. The
/// racer's set-up keeps it hidden and a bot's landing stops it; nothing reads its results.
/// </summary>
public sealed class FlightUltraSonicContainer : Behaviour
{
    /// <summary>Distance value of a sensor that touches no tube.</summary>
    public const float NoTube = 9999f;

    /// <summary>The racer.</summary>
    public CharController charController = null!;

    /// <summary>The node the rig follows (the racer's body).</summary>
    public Transform CharRigidContainer = null!;

    /// <summary>One node per sensor, fanned out.</summary>
    public Transform[] Containers = Array.Empty<Transform>();

    /// <summary>The flight sensors.</summary>
    public FlightUltraSonicController[] flightUltraSonicControllers = Array.Empty<FlightUltraSonicController>();

    /// <summary>Yaw between neighbouring containers, degrees (tuning).</summary>
    public float deltaAngle;

    /// <summary>The running angle routine.</summary>
    public RoutineHandle AngleRoutineC;

    /// <summary>Clears every sensor and restarts the angle routine (only while the rig is shown).</summary>
    public void StartChecking()
    {
        foreach (var sensor in flightUltraSonicControllers) sensor.Init();
        StopRoutine(ref AngleRoutineC);
        if (GameObject.ActiveInHierarchy) AngleRoutineC = StartRoutine(AngleRoutine());
    }

    /// <summary>Stops the angle routine.</summary>
    public void StopChecking() => StopRoutine(ref AngleRoutineC);

    /// <summary>A sensor entered a tube: nothing reacts.</summary>
    public void TubeEnter(int TriggerIndex) { }

    /// <summary>A sensor left a tube: nothing reacts.</summary>
    public void TubeExit(int TriggerIndex) { }

    // Each physics step: onto the body, each container pitched by the descent and yawed deltaAngle × (i − n/2).
    private IEnumerator AngleRoutine()
    {
        Vector3 previous = Transform.Position;
        int n = Containers.Length;
        while (true)
        {
            Transform.SetPositionAndRotation(CharRigidContainer.Position, CharRigidContainer.Rotation);
            Vector3 position = Transform.Position;
            float pitch = Mathx.Angle(position - previous, Transform.Forward);
            for (int i = 0; i < n; i++) Containers[i].LocalEulerAngles = new Vector3(pitch, deltaAngle * (i - n / 2), 0f);
            previous = position;
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
