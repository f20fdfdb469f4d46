using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>One pointer event as a widget receives it. Positions are screen pixels, origin at the bottom left.</summary>
public readonly struct PointerEventData
{
    /// <summary>Made by the UI system for each delivered event.</summary>
    public PointerEventData(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
    }

    /// <summary>Which finger or mouse button (0 for the first).</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now, in pixels.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since this pointer's previous event, in pixels (zero for a press).</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the pointer went down, in pixels.</summary>
    public Vector2 PressPosition { get; }
}
