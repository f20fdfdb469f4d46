namespace Flume.Engine.UI;

/// <summary>Receives every movement of a pointer that went down on it, wherever the pointer now is. Implemented by behaviours on (or above) an object whose rectangle takes pointer events.</summary>
public interface IDragHandler
{
    /// <summary>Runs in the frame's input phase, before Update.</summary>
    void OnDrag(PointerEventData eventData);
}
