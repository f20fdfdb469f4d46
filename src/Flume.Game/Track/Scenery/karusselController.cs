using System.Collections;
using Flume.Engine;

namespace Flume.Game.Track.Scenery;

/// <summary>
/// A ride that turns for as long as it exists: at the end of every frame the object turns about its own up axis by
/// <see cref="Speed"/> × the frame time (it stands still while the world is not drawn). Capsules hung on it keep
/// upright with <see cref="karuselCapsule"/>.
/// </summary>
public sealed class karusselController : Behaviour
{
    /// <summary>Turning speed about the object's own up axis, degrees per second of game time.</summary>
    public float Speed = 30f;

    /// <summary>Before the first frame: starts the turning routine, which runs for the object's life.</summary>
    protected override void Start() => StartRoutine(Turn());

    private IEnumerator Turn()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (World.IsDrawn) Transform.Rotate(Mathx.Up, Speed * World.Time.DeltaTime);
        }
    }
}
