using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Progression;

/// <summary>
/// Places the unlock message for the window's shape, below the race display's top row and clear of the countdown:
/// across the top in a tall window (lower, in the free middle, while the menu shows), smaller in the right-hand
/// column in a wide one. Checks the canvas shape and the menu after every frame's updates and moves the holder only
/// when they changed.
/// </summary>
public sealed class UnlockMessageLayout : Behaviour
{
    /// <summary>The message's canvas.</summary>
    public Canvas canvas = null!;

    /// <summary>The holder of the message box (the box's own horizontal scale animates).</summary>
    public RectTransform holder = null!;

    /// <summary>The menu; while it shows, a tall window has the message lower.</summary>
    public GameObject? menu;

    /// <summary>Distance of the holder's top below the canvas top, canvas units: usually, and over the menu in a tall window.</summary>
    public float top = 365f, menuTop = 620f;

    /// <summary>Wide window: distance from the right edge, canvas units, and the holder's scale.</summary>
    public float sideMargin = 30f, landscapeScale = 0.75f;

    private int _applied = -1;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!canvas.Exists() || !holder.Exists()) return;
        int mode = canvas.Size.X > canvas.Size.Y ? 1 : menu.Exists() && menu!.ActiveInHierarchy ? 2 : 0;
        if (mode == _applied) return;
        _applied = mode;
        var anchor = mode == 1 ? new Vector2(1f, 1f) : new Vector2(0.5f, 1f);
        holder.SetAnchor(anchor);
        holder.Pivot = anchor;
        holder.AnchoredPosition = new Vector2(mode == 1 ? -sideMargin : 0f, mode == 2 ? -menuTop : -top);
        float scale = mode == 1 ? landscapeScale : 1f;
        holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
