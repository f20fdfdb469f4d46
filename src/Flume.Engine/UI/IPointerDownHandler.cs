namespace Flume.Engine.UI;

/// <summary>Receives a press on its rectangle (the topmost one under the pointer that takes events). Implemented by behaviours on (or above) an object whose rectangle takes pointer events.</summary>
public interface IPointerDownHandler
{
    /// <summary>Runs in the frame's input phase, before Update.</summary>
    void OnPointerDown(PointerEventData eventData);
}
