using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The pause screen (Esc): resume or quit. The host sets the time scale to 0 while it is shown.</summary>
internal sealed class PauseOverlay : ModalOverlay
{
    private readonly Action _resume, _quit;

    public PauseOverlay(Action resume, Action quit)
    {
        _resume = resume;
        _quit = quit;
    }

    /// <summary>Closes the screen without calling back (the host resumes itself).</summary>
    public void Close() => Closed = true;

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        var p = gui.ScrimPanel(420, 300);
        gui.Label("Paused", new Rectangle(p.X, p.Y + 20 * s, p.Width, 60 * s), 44, OverlayGui.TextColor, bold: true);
        var resume = new Rectangle(p.X + 50 * s, p.Y + 110 * s, p.Width - 100 * s, 64 * s);
        var quit = new Rectangle(p.X + 50 * s, p.Y + 190 * s, p.Width - 100 * s, 64 * s);
        if (gui.Button(resume, "Resume", isDefault: true))
        {
            Closed = true;
            _resume();
        }
        else if (gui.Button(quit, "Quit", color: new Color(200, 70, 60, 255)))
        {
            Closed = true;
            _quit();
        }
    }
}
