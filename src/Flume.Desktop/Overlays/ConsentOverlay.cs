/*
 * Draws a bottom sheet with an Accept and a Decline button and passes the choice to the callback
 * given at construction. The base class keeps the pointer from the game and stops calling Draw
 * once the sheet has closed, so one sheet reports one answer.
 */
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The privacy-consent banner: a sheet at the bottom asking to accept or decline personalised adverts.</summary>
internal sealed class ConsentOverlay : ModalOverlay
{
    private readonly Action<bool> _answer;

    public ConsentOverlay(Action<bool> answer) => _answer = answer;

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        // The 60% cap matters only in very low windows: at the minimum scale of 0.5 the sheet
        // wants 115 pixels, so it shrinks below a height of about 192.
        float h = MathF.Min(230 * s, gui.Height * 0.6f);
        var sheet = new Rectangle(12 * s, gui.Height - h - 12 * s, gui.Width - 24 * s, h);
        gui.Fill(sheet, OverlayGui.PanelColor);
        gui.Label("Your privacy", new Rectangle(sheet.X + 24 * s, sheet.Y + 14 * s, sheet.Width - 48 * s, 44 * s), 30, OverlayGui.TextColor, Rendering.HAlign.Left, bold: true);
        gui.Label("Flume shows adverts. May the publisher use your data to show adverts that suit you? You can change this later in the settings.",
            new Rectangle(sheet.X + 24 * s, sheet.Y + 60 * s, sheet.Width - 48 * s, 80 * s), 20, OverlayGui.Dim, Rendering.HAlign.Left, Rendering.VAlign.Top);
        float bw = MathF.Min(240 * s, (sheet.Width - 72 * s) / 2);
        var accept = new Rectangle(sheet.X + sheet.Width - 24 * s - bw, sheet.Y + h - 74 * s, bw, 56 * s);
        var decline = new Rectangle(accept.X - 24 * s - bw, accept.Y, bw, 56 * s);
        // Neither button is a cancel button, so Esc does not dismiss the sheet without an answer.
        if (gui.Button(accept, "Accept", isDefault: true)) Answer(true);
        else if (gui.Button(decline, "Decline", color: new Color(80, 88, 104, 255))) Answer(false);
    }

    private void Answer(bool accepted)
    {
        // Closed is set before the callback runs, so code called from there already sees the sheet
        // as done.
        Closed = true;
        _answer(accepted);
    }
}
