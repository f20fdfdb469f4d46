namespace Flume.Desktop.Overlays;

/// <summary>
/// A screen that takes every pointer event while it is shown, until it closes: the preamble of each frame (nothing
/// once closed, the pointer kept from the game) is here, the screen's own drawing in <see cref="Draw"/>.
/// </summary>
internal abstract class ModalOverlay : IOverlay
{
    public bool Modal => true;
    public virtual bool FreezesWorld => false;
    public bool Closed { get; protected set; }

    public void Update(OverlayGui gui, float realDelta)
    {
        if (Closed) return;
        gui.TakePointer();
        Draw(gui, realDelta);
    }

    /// <summary>Draws the screen and handles its input, once a frame while it is open.</summary>
    protected abstract void Draw(OverlayGui gui, float realDelta);
}
