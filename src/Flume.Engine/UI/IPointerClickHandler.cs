namespace Flume.Engine.UI;

/// <summary>Receives a release over the same object the pointer went down on. Implemented by behaviours on (or above) an object whose rectangle takes pointer events.</summary>
public interface IPointerClickHandler
{
    /// <summary>Runs in the frame's input phase, before Update.</summary>
    void OnPointerClick(PointerEventData eventData);
}
