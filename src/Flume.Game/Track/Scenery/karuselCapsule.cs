using System.Collections;
using System.Numerics;
using Flume.Engine;

namespace Flume.Game.Track.Scenery;

/// <summary>
/// A capsule hung on a turning ride: it keeps the world orientation it had before its first frame, restoring it at
/// the end of every frame after the ride has turned, so it stays upright (while the world is drawn, as the ride only
/// turns then).
/// </summary>
public sealed class karuselCapsule : Behaviour
{
    private Vector3 _worldAngles;

    /// <summary>Before the first frame: records the world orientation (Euler degrees) and starts restoring it every frame.</summary>
    protected override void Start()
    {
        _worldAngles = Transform.EulerAngles;
        StartRoutine(KeepUpright());
    }

    private IEnumerator KeepUpright()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (World.IsDrawn) Transform.EulerAngles = _worldAngles;
        }
    }
}
