using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Content;

/// <summary>
/// Shows the environment progress bar wherever the player can see it move: at the foot of the menu, and under the
/// title of the race-completed screen (where it fills after a won race). Hidden on every other screen. Runs after the
/// other updates each frame; it sits on the bar's canvas, which stays active.
/// </summary>
public sealed class EnvironmentProgressPlacement : Behaviour
{
    /// <summary>The bar and everything on it.</summary>
    public RectTransform group = null!;

    /// <summary>The menu's canvas object and the race-completed screen.</summary>
    public GameObject? menu, finish;

    /// <summary>Where the bar sits in the menu: anchor (and pivot) and anchored position, canvas units.</summary>
    public Vector2 menuAnchor = new(0.5f, 0f), menuPosition = new(0f, 20f);

    /// <summary>Where the bar sits on the race-completed screen.</summary>
    public Vector2 finishAnchor = new(0.5f, 1f), finishPosition = new(0f, -200f);

    /// <summary>Every frame, after the other updates: shows the bar on the menu or the finish screen, at its place there.</summary>
    protected override void LateUpdate()
    {
        bool inFinish = finish.Exists() && finish!.ActiveInHierarchy;
        bool inMenu = !inFinish && menu.Exists() && menu!.ActiveInHierarchy;
        if (group.GameObject.ActiveSelf != (inMenu || inFinish)) group.GameObject.SetActive(inMenu || inFinish);
        if (!inMenu && !inFinish) return;
        Vector2 anchor = inFinish ? finishAnchor : menuAnchor;
        group.AnchorMin = group.AnchorMax = group.Pivot = anchor;
        group.AnchoredPosition = inFinish ? finishPosition : menuPosition;
    }
}
