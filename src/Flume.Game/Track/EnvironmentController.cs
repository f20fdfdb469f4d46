using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Track;

/// <summary>
/// The root of an environment scene (tagged "environment"): a start scene placed at the first tube segment or a
/// finish scene placed at the finish segment, with the scenery switched while the player is in the finish pool.
/// </summary>
public sealed class EnvironmentController : Behaviour
{
    /// <summary>Tag of every environment scene's root; the old ones are destroyed by it when the environment changes.</summary>
    public const string EnvironmentTag = "environment";

    /// <summary>True for the start scene, false for the finish scene.</summary>
    public bool isStartEnvironment;

    /// <summary>Objects hidden while the player's racer is in the pool.</summary>
    public GameObject[] SceneElementsToHideAtPool = Array.Empty<GameObject>();

    /// <summary>Objects shown while the player's racer is in the pool.</summary>
    public GameObject[] SceneElementsToShowAtPool = Array.Empty<GameObject>();

    /// <summary>Before the first frame: reports to the environment manager, which places the scene.</summary>
    protected override void Start()
    {
        var gm = GameManager.self;
        if (gm != null && gm.environmentManager.Exists()) gm.environmentManager.EnvironmentLoaded(this);
    }

    /// <summary>Puts the scene's root at <paramref name="tubeSceneController"/>'s world position and rotation.</summary>
    public void SetPos(TubeSceneController? tubeSceneController)
    {
        if (!tubeSceneController.Exists()) return;
        var segment = tubeSceneController!.Transform;
        Transform.SetPositionAndRotation(segment.Position, segment.Rotation);
    }
}
