/*
 * Draws a modal panel with the current consent and two buttons that change it through the
 * callbacks given at construction. The screen keeps no copy of the consent, and it stays open
 * after a change until Close is used.
 */
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The privacy settings screen: shows the current consent and lets the player change it.</summary>
internal sealed class PrivacyOverlay : ModalOverlay
{
    private readonly Func<bool?> _consent;
    private readonly Action<bool> _set;

    public PrivacyOverlay(Func<bool?> consent, Action<bool> set)
    {
        _consent = consent;
        _set = set;
    }

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        var p = gui.ScrimPanel(560, 360);
        gui.Label("Privacy settings", new Rectangle(p.X, p.Y + 16 * s, p.Width, 56 * s), 34, OverlayGui.TextColor, bold: true);
        // Read once per frame, so the text and both buttons agree within it; a change made below
        // can show from the next frame on.
        bool? c = _consent();
        string state = c switch { true => "Personalised adverts: allowed", false => "Personalised adverts: not allowed", _ => "Personalised adverts: not answered yet" };
        gui.Label(state, new Rectangle(p.X + 24 * s, p.Y + 90 * s, p.Width - 48 * s, 40 * s), 22, OverlayGui.Dim);
        gui.Label("Analytics of this desktop build stay in analytics.log in your data folder.", new Rectangle(p.X + 24 * s, p.Y + 130 * s, p.Width - 48 * s, 60 * s), 18, OverlayGui.Dim);
        // The 72 units are two side margins and the gap between the buttons, 24 each; a 560-unit
        // panel gives buttons of 244.
        float bw = (p.Width - 72 * s) / 2;
        var allow = new Rectangle(p.X + 24 * s, p.Y + 206 * s, bw, 56 * s);
        var deny = new Rectangle(allow.X + bw + 24 * s, allow.Y, bw, 56 * s);
        // The button matching the current answer is disabled; while consent is null, both
        // comparisons hold and both buttons work.
        if (gui.Button(allow, "Allow", enabled: c != true)) _set(true);
        if (gui.Button(deny, "Don't allow", enabled: c != false, color: new Color(80, 88, 104, 255))) _set(false);
        var close = new Rectangle(p.X + p.Width / 2 - 110 * s, p.Y + 284 * s, 220 * s, 56 * s);
        if (gui.Button(close, "Close", isDefault: true, isCancel: true)) Closed = true;
    }
}
