using System.Numerics;
using Flume.Engine;
using Flume.Engine.Physics;

namespace Flume.Game.Track;

/// <summary>
/// On each obstacle and trampoline template: which placement list it belongs to, the range of its roll around the
/// tube when placed, and what breaking it switches (contact volumes off, intact visual hidden, break effect shown).
/// </summary>
public sealed class ObstacleController : Behaviour
{
    /// <summary>Which of the three placement lists a template belongs to.</summary>
    public enum ObstaclePos
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>The list the template belongs to (designer information).</summary>
    public ObstaclePos obstaclePos = ObstaclePos.Center;

    /// <summary>Range (x = min, y = max) of the random roll around the tube axis when placed, degrees.</summary>
    public Vector2 minMaxAngle;

    /// <summary>The intact visual.</summary>
    public GameObject? VisualContainer;

    /// <summary>The breaking effect, hidden until broken.</summary>
    public GameObject? BreakParticles;

    /// <summary>The obstacle's contact volumes.</summary>
    public BoxCollider[] boxColliders = Array.Empty<BoxCollider>();

    /// <summary>
    /// A racer ran into the obstacle: its volumes stop reporting, the intact visual goes and the break effect plays.
    /// <paramref name="CharRigidTrans"/> is the racer's body frame; it is not used. Breaking twice changes nothing more.
    /// </summary>
    public void BreakObstacle(Transform? CharRigidTrans)
    {
        for (int i = 0; i < boxColliders.Length; i++)
            if (boxColliders[i].Exists()) boxColliders[i].Enabled = false;
        if (VisualContainer.Exists()) VisualContainer!.SetActive(false);
        if (BreakParticles.Exists()) BreakParticles!.SetActive(true);
    }
}
