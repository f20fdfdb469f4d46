using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Racers;

namespace Flume.Game.Core;

/// <summary>
/// Turns the touch surface's pointer events into screen-space movements (pixels, origin bottom left) kept in
/// two shared static vectors, and notifies the player control. Ignores everything while the game controller's
/// <see cref="GameManager.GameInitialized"/> is false (before the start button).
/// </summary>
public sealed class TouchManager : Behaviour
{
    /// <summary>Receives the notifications; set by the scene builder.</summary>
    public PlayerController playerController = null!;

    /// <summary>Where the current touch began, in pixels.</summary>
    public Vector2 StartPosition;

    /// <summary>Position of the latest drag event, in pixels.</summary>
    public Vector2 CurrentPosition;

    /// <summary>Position of the previous event of this touch, in pixels.</summary>
    public Vector2 LastPosition;

    /// <summary>Movement since the touch went down (CurrentPosition − StartPosition), in pixels.</summary>
    public static Vector2 TotalDeltaPosition
    {
        get => Deltas.Total;
        set => Deltas.Total = value;
    }

    /// <summary>Movement of the latest drag event (CurrentPosition − LastPosition), in pixels; kept until the next event.</summary>
    public static Vector2 DeltaPosition
    {
        get => Deltas.Last;
        set => Deltas.Last = value;
    }

    // The two shared vectors belong to the world running on this thread.
    private static DragDeltas Deltas => World.Current.Local<DragDeltas>();

    private sealed class DragDeltas
    {
        public Vector2 Total;
        public Vector2 Last;
    }

    private static bool Accepting => GameManager.self != null && GameManager.self.GameInitialized;

    /// <summary>A finger went down on the touch surface.</summary>
    public void TouchDown(PointerEventData data)
    {
        if (!Accepting) return;
        StartPosition = data.Position;
        LastPosition = data.Position;
        TotalDeltaPosition = Vector2.Zero;
        DeltaPosition = Vector2.Zero;
        playerController.TouchDown();
    }

    /// <summary>A finger that went down on the surface moved.</summary>
    public void TouchDrag(PointerEventData data)
    {
        if (!Accepting) return;
        CurrentPosition = data.Position;
        TotalDeltaPosition = CurrentPosition - StartPosition;
        DeltaPosition = CurrentPosition - LastPosition;
        LastPosition = data.Position;
        playerController.ControlPlayer();
    }

    /// <summary>The finger was lifted.</summary>
    public void TouchUp()
    {
        if (!Accepting) return;
        TotalDeltaPosition = Vector2.Zero;
        DeltaPosition = Vector2.Zero;
        playerController.TouchUp();
    }
}
