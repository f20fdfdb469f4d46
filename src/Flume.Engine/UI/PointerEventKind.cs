namespace Flume.Engine.UI;

/// <summary>Kinds of queued pointer events.</summary>
internal enum PointerEventKind
{
    Down,
    Drag,
    Up,
}
