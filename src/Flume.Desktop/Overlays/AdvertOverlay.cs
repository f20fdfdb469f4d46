using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>
/// A simulated full-screen advert: an interstitial or a rewarded video with a countdown. The player can
/// watch it to the end or close it early; <c>done</c> gets whether it was watched to the end. With
/// <c>autoWatch</c> (autoplay) it closes itself when the countdown ends. The game is held still meanwhile.
/// </summary>
internal sealed class AdvertOverlay : ModalOverlay
{
    private readonly bool _rewarded;
    private readonly float _length;
    private readonly bool _autoWatch;
    private readonly Action<bool> _done;
    private float _elapsed;

    public AdvertOverlay(bool rewarded, float seconds, bool autoWatch, Action<bool> done)
    {
        _rewarded = rewarded;
        _length = seconds;
        _autoWatch = autoWatch;
        _done = done;
    }

    public override bool FreezesWorld => true;

    public float SecondsLeft => MathF.Max(0f, _length - _elapsed);

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        _elapsed += realDelta;
        float s = gui.Scale;
        // The "advert": a slow colour sweep so it reads as a video playing.
        float hue = (_elapsed * 40f) % 360f;
        Raylib.DrawRectangleGradientV(0, 0, gui.Width, gui.Height, Raylib.ColorFromHSV(hue, 0.55f, 0.55f), Raylib.ColorFromHSV((hue + 80f) % 360f, 0.6f, 0.3f));
        gui.Label(_rewarded ? "Rewarded video" : "Advertisement", new Rectangle(0, gui.Height * 0.3f, gui.Width, 70 * s), 52, OverlayGui.TextColor, bold: true);
        gui.Label("(simulated by the desktop build)", new Rectangle(0, gui.Height * 0.3f + 70 * s, gui.Width, 40 * s), 22, OverlayGui.Dim);
        bool finished = _elapsed >= _length;
        string status = finished
            ? (_rewarded ? "Reward earned!" : "Thanks for watching")
            : $"{MathF.Ceiling(SecondsLeft):0} s" + (_rewarded ? " until the reward" : "");
        gui.Label(status, new Rectangle(0, gui.Height * 0.5f, gui.Width, 60 * s), 36, OverlayGui.Accent, bold: true);

        // Progress bar along the bottom.
        float barH = 10 * s;
        Raylib.DrawRectangle(0, (int)(gui.Height - barH), gui.Width, (int)barH, new Color(0, 0, 0, 120));
        Raylib.DrawRectangle(0, (int)(gui.Height - barH), (int)(gui.Width * MathF.Min(1f, _elapsed / _length)), (int)barH, OverlayGui.Accent);

        var close = new Rectangle(gui.Width - 190 * s, 20 * s, 170 * s, 56 * s);
        string closeLabel = finished ? (_rewarded ? "Collect ✓" : "Close ×") : (_rewarded ? "Skip (no reward)" : "Close ×");
        if (gui.Button(close, closeLabel, isDefault: finished, isCancel: !finished, color: new Color(30, 30, 30, 220)) || (finished && _autoWatch))
        {
            Closed = true;
            _done(finished);
        }
    }
}
