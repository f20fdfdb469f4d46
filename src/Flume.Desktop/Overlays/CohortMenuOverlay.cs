/*
 * Draws a modal panel that names the run's cohort and tells the player which command-line option
 * starts another; nothing here switches cohort, and the only input is the Close button.
 */
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The publisher's cohort debug menu: shows the cohort of this run and how to start in another.</summary>
internal sealed class CohortMenuOverlay : ModalOverlay
{
    private readonly string _cohort;

    public CohortMenuOverlay(string cohort) => _cohort = cohort;

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        var p = gui.ScrimPanel(560, 300);
        gui.Label("A/B cohort", new Rectangle(p.X, p.Y + 14 * s, p.Width, 56 * s), 34, OverlayGui.TextColor, bold: true);
        // An empty string stands for no cohort and picks the second sentence.
        gui.Label(_cohort.Length > 0 ? $"This run plays as \"{_cohort}\"." : "This run is in no cohort.", new Rectangle(p.X + 24 * s, p.Y + 84 * s, p.Width - 48 * s, 40 * s), 22, OverlayGui.TextColor);
        gui.Label("Start flume with --cohort NAME to play another one.", new Rectangle(p.X + 24 * s, p.Y + 130 * s, p.Width - 48 * s, 50 * s), 18, OverlayGui.Dim);
        var close = new Rectangle(p.X + p.Width / 2 - 110 * s, p.Y + p.Height - 80 * s, 220 * s, 56 * s);
        // Being both default and cancel, the button answers to a click, Enter or gamepad A, and
        // Esc or gamepad B.
        if (gui.Button(close, "Close", isDefault: true, isCancel: true)) Closed = true;
    }
}
