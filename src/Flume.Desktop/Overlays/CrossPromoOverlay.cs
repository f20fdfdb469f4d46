/*
 * Draws a small bobbing card that, unlike the modal screens, leaves the game running and takes the
 * pointer only on its own area. It stays until Hide sets Closed, after which the overlay stack
 * drops it.
 */
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The cross-promotion: a small card at the left, under the menu's coin balance, until the game hides it.</summary>
internal sealed class CrossPromoOverlay : IOverlay
{
    private float _time;

    public bool Modal => false;
    public bool FreezesWorld => false;
    public bool Closed { get; private set; }

    public void Hide() => Closed = true;

    public void Update(OverlayGui gui, float realDelta)
    {
        if (Closed) return;
        _time += realDelta;
        float s = gui.Scale;
        // The sine repeats about every 3.1 seconds and moves the card's top between 94 and 106
        // overlay units.
        var corner = CrossPromoLayout.Corner(s, MathF.Sin(_time * 2f));
        var card = new Rectangle(corner.X, corner.Y, CrossPromoLayout.Side * s, CrossPromoLayout.Side * s);
        gui.TakePointer(card);
        gui.Fill(card, new Color(250, 250, 255, 235));
        // The hue turns 30 degrees a second, a full circle in 12 seconds.
        Raylib.DrawCircle((int)(card.X + card.Width / 2), (int)(card.Y + 52 * s), 30 * s, Raylib.ColorFromHSV(_time * 30f % 360f, 0.6f, 0.9f));
        gui.Label("More games", new Rectangle(card.X, card.Y + 92 * s, card.Width, 32 * s), 18, new Color(30, 36, 50, 255), bold: true);
    }
}
