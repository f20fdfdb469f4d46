namespace Flume.Engine.UI;

/// <summary>Receives the release of a pointer that went down on it, wherever it is released. Implemented by behaviours on (or above) an object whose rectangle takes pointer events.</summary>
public interface IPointerUpHandler
{
    /// <summary>Runs in the frame's input phase, before Update.</summary>
    void OnPointerUp(PointerEventData eventData);
}
