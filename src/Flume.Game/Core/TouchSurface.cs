using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Core;

/// <summary>
/// The full-screen, invisible touch surface: its rectangle takes pointer events (through a clear image on the
/// same object) and hands the press, the drags and the release to the <see cref="TouchManager"/>.
/// </summary>
public sealed class TouchSurface : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Receives the events; set by the scene builder.</summary>
    public TouchManager touchManager = null!;

    public void OnPointerDown(PointerEventData eventData) => touchManager.TouchDown(eventData);

    public void OnDrag(PointerEventData eventData) => touchManager.TouchDrag(eventData);

    public void OnPointerUp(PointerEventData eventData) => touchManager.TouchUp();
}
