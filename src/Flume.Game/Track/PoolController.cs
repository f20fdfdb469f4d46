using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Track;

/// <summary>
/// Switches the scenery for the moment the player's racer is in the finish pool, and holds the pool's water object
/// (read by the racers' dive). It lives with the pool in the finish environment scene, so there is one at a time,
/// and registers itself with the game controller when it is created.
/// </summary>
public sealed class PoolController : Behaviour
{
    /// <summary>The pool's water object (origin at the water surface).</summary>
    public GameObject PoolWater = null!;

    /// <summary>Objects of the pool hidden while the player's racer is in the water.</summary>
    public GameObject[] SceneElementsToHideAtPool = Array.Empty<GameObject>();

    /// <summary>Objects of the pool shown while the player's racer is in the water.</summary>
    public GameObject[] SceneElementsToShowAtPool = Array.Empty<GameObject>();

    /// <summary>
    /// When created, before the first frame: writes itself into the game controller's registry. Done at creation so
    /// that it is registered before the finish scene reports in and the game controller asks it to show the scene.
    /// </summary>
    protected override void Awake()
    {
        var gm = GameManager.self;
        if (gm != null) gm.poolController = this;
    }

    /// <summary>The player's racer entered the pool water: the hide lists go, the show lists appear.</summary>
    public void HideScene() => Switch(inPool: true);

    /// <summary>Loading is complete: the reverse of <see cref="HideScene"/> (hide lists shown, show lists hidden).</summary>
    public void ShowScene() => Switch(inPool: false);

    private void Switch(bool inPool)
    {
        var finish = FinishEnvironment();
        if (finish != null) SetAll(finish.SceneElementsToHideAtPool, !inPool);
        SetAll(SceneElementsToHideAtPool, !inPool);
        if (finish != null) SetAll(finish.SceneElementsToShowAtPool, inPool);
        SetAll(SceneElementsToShowAtPool, inPool);
    }

    private static EnvironmentController? FinishEnvironment()
    {
        var gm = GameManager.self;
        if (gm == null || !gm.environmentManager.Exists()) return null;
        var finish = gm.environmentManager.finishEnvironmentController;
        return finish.Exists() ? finish : null;
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i].Exists()) objects[i].SetActive(active);
    }
}
