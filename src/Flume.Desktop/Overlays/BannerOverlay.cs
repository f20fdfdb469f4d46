/*
 * Draws a strip 60% of the window's width, centred on the bottom edge, at each Update, and passes
 * just that rectangle to TakePointer; it keeps no state and never reports itself closed.
 */
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The banner advert: a thin strip along the bottom edge.</summary>
internal sealed class BannerOverlay : IOverlay
{
    public bool Modal => false;
    public bool FreezesWorld => false;
    public bool Closed => false;

    public void Update(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        float h = 34 * s;
        var strip = new Rectangle(gui.Width * 0.2f, gui.Height - h, gui.Width * 0.6f, h);
        gui.TakePointer(strip);
        Raylib.DrawRectangleRec(strip, new Color(250, 250, 250, 200));
        gui.Label("banner advert (simulated)", strip, 16, new Color(70, 76, 90, 255));
    }
}
