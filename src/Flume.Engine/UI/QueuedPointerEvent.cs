using System.Numerics;

namespace Flume.Engine.UI;

/// <summary>A pointer event waiting for the frame's input phase.</summary>
internal readonly record struct QueuedPointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId);
