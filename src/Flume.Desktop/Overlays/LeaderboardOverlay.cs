using System.Globalization;
using Flume.Desktop.Services;
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The leaderboard screen: the best scores kept on this machine, per board.</summary>
internal sealed class LeaderboardOverlay : ModalOverlay
{
    private readonly IReadOnlyList<(string board, IReadOnlyList<LeaderboardEntry> entries)> _boards;

    public LeaderboardOverlay(IReadOnlyList<(string board, IReadOnlyList<LeaderboardEntry> entries)> boards) => _boards = boards;

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        var p = gui.ScrimPanel(560, 600);
        gui.Label("Leaderboard", new Rectangle(p.X, p.Y + 14 * s, p.Width, 56 * s), 36, OverlayGui.TextColor, bold: true);
        float y = p.Y + 80 * s;
        if (_boards.Count == 0)
            gui.Label("No scores yet.", new Rectangle(p.X, y, p.Width, 40 * s), 22, OverlayGui.Dim);
        foreach (var (board, entries) in _boards)
        {
            gui.Label(board, new Rectangle(p.X + 24 * s, y, p.Width - 48 * s, 32 * s), 18, OverlayGui.Dim, Rendering.HAlign.Left);
            y += 34 * s;
            for (int i = 0; i < entries.Count && y < p.Y + p.Height - 120 * s; i++)
            {
                var e = entries[i];
                var row = new Rectangle(p.X + 24 * s, y, p.Width - 48 * s, 34 * s);
                gui.Label((i + 1).ToString(CultureInfo.InvariantCulture) + ".", row with { Width = 50 * s }, 22, OverlayGui.Accent, Rendering.HAlign.Left, bold: true);
                gui.Label(e.Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), row with { X = row.X + 60 * s, Width = 260 * s }, 20, OverlayGui.Dim, Rendering.HAlign.Left);
                gui.Label(e.Score.ToString(CultureInfo.InvariantCulture), row, 22, OverlayGui.TextColor, Rendering.HAlign.Right, bold: true);
                y += 36 * s;
            }
            y += 12 * s;
        }
        var close = new Rectangle(p.X + p.Width / 2 - 110 * s, p.Y + p.Height - 80 * s, 220 * s, 56 * s);
        if (gui.Button(close, "Close", isDefault: true, isCancel: true)) Closed = true;
    }
}
