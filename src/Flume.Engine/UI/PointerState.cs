using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>What one pointer is doing between its press and its release.</summary>
internal sealed class PointerState
{
    public int PointerId;
    public bool IsDown;
    public Vector2 PressPosition;
    public Vector2 LastPosition;

    // The objects that took the press, captured at the press: they receive the drags and the release.
    public GameObject? DownTarget;
    public GameObject? DragTarget;
    public GameObject? UpTarget;
    public GameObject? ClickTarget;

    public void Release()
    {
        IsDown = false;
        DownTarget = DragTarget = UpTarget = ClickTarget = null;
    }
}
