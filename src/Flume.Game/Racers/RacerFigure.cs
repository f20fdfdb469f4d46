using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Racers;

/// <summary>
/// The racer's simple figure (a rider on a ring, until skins come): leans into the way it steers along the wall and
/// tips forward while flying. Sits under the racer's visual container, which moves with the body; eases its own
/// local rotation once a frame, after the racers have been placed.
/// </summary>
public sealed class RacerFigure : Behaviour
{
    /// <summary>How fast the lean and tilt follow their targets, per second.</summary>
    public const float Reaction = 8f;

    /// <summary>Degrees of lean per degree between the control angle and where the control frame is.</summary>
    public const float LeanPerDegree = 1.5f;

    /// <summary>The racer the figure shows.</summary>
    public CharController characterController = null!;

    /// <summary>The renderers drawn in the racer's colour (body and ring).</summary>
    public MeshRenderer[] colouredParts = Array.Empty<MeshRenderer>();

    /// <summary>Largest sideways lean while steering, degrees.</summary>
    public float maxLean = 25f;

    /// <summary>Forward tilt in flight, degrees.</summary>
    public float flightTilt = 35f;

    /// <summary>The current lean (roll) and tilt (pitch) of the figure, degrees.</summary>
    public float lean, tilt;

    /// <summary>Paints the racer's coloured parts.</summary>
    public void SetColor(Color color)
    {
        for (int i = 0; i < colouredParts.Length; i++) colouredParts[i].MaterialInstance.Color = color;
    }

    protected override void LateUpdate()
    {
        var c = characterController;
        float targetLean = 0f, targetTilt = 0f;
        if (c.characterStatus == CharController.CharacterStatus.OnTube)
        {
            // Moving towards the right wall (the angle ahead of the frame) leans the rider right: a negative roll.
            float ahead = Mathx.DeltaAngle(c.CharControlGO.LocalEulerAngles.Z, c.currRot);
            targetLean = Mathx.Clamp(-ahead * LeanPerDegree, -maxLean, maxLean);
        }
        else targetTilt = flightTilt;
        float k = Reaction * World.Time.DeltaTime;
        lean = Mathx.Lerp(lean, targetLean, k);
        tilt = Mathx.Lerp(tilt, targetTilt, k);
        Transform.LocalRotation = Mathx.Euler(tilt, 0f, lean);
    }
}
