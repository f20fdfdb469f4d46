using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Track;

namespace Flume.Game.Scenes;

/// <summary>
/// Shows the environment progress bar wherever the player can see it move: at the foot of the menu, and on the
/// race-completed screen once the bar starts filling after a won race, in the place the collect controls have just
/// left (below the balance in a tall window, left of the finish table in a wide one), so it never covers the table.
/// Hidden on every other screen. Runs after the other updates each frame; it sits on the bar's canvas, which stays
/// active.
/// </summary>
public sealed class EnvironmentProgressPlacement : Behaviour
{
    /// <summary>The bar and everything on it.</summary>
    public RectTransform group = null!;

    /// <summary>The manager that fills the bar.</summary>
    public EnvironmentManager manager = null!;

    /// <summary>The menu's canvas object.</summary>
    public GameObject? menu;

    /// <summary>The race-completed screen.</summary>
    public GameObject? finish;

    /// <summary>Where the bar sits in the menu: anchor (and pivot) and anchored position, canvas units.</summary>
    public Vector2 menuAnchor = new(0.5f, 0f), menuPosition = new(0f, 20f);

    /// <summary>The bar's canvas: its shape picks the place on the race-completed screen.</summary>
    public Canvas? canvas;

    /// <summary>Where the bar sits on the race-completed screen in a tall window: where the collect controls were.</summary>
    public Vector2 finishPortraitAnchor = new(0.5f, 0f), finishPortraitPosition = new(0f, 275f);

    /// <summary>Where the bar sits on the race-completed screen in a wide window: left of the table, where the collect controls were.</summary>
    public Vector2 finishLandscapeAnchor = new(0f, 0.5f), finishLandscapePosition = new(40f, 0f);

    private bool _wasInFinish;
    private RoutineHandle _fillAtFinishOpen;

    /// <summary>Every frame, after the other updates: shows the bar on the menu or the finish screen, at its place there.</summary>
    protected override void LateUpdate()
    {
        bool inFinish = finish.Exists() && finish!.ActiveInHierarchy;
        if (inFinish && !_wasInFinish) _fillAtFinishOpen = manager.SliderAnimationC;
        _wasInFinish = inFinish;
        // On the finish screen only once this race's progress started to fill.
        bool filling = inFinish && manager.SliderAnimationC != _fillAtFinishOpen;
        bool inMenu = !inFinish && menu.Exists() && menu!.ActiveInHierarchy;
        bool show = inMenu || filling;
        if (group.GameObject.ActiveSelf != show) group.GameObject.SetActive(show);
        if (!show) return;
        bool wide = canvas.Exists() && canvas!.Size.X > canvas.Size.Y;
        Vector2 anchor = !filling ? menuAnchor : wide ? finishLandscapeAnchor : finishPortraitAnchor;
        group.AnchorMin = group.AnchorMax = group.Pivot = anchor;
        group.AnchoredPosition = !filling ? menuPosition : wide ? finishLandscapePosition : finishPortraitPosition;
    }
}
