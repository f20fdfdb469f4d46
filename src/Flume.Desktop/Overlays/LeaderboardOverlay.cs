/*
 * Draws the boards it was given as one column in a modal panel, each with a heading followed by
 * its ranked rows. A single running y carries the layout from board to board, so a long board
 * leaves less room for the next. Entries are shown in the order received, and the rank is simply
 * the position in that list.
 */
using System.Globalization;
using Flume.Desktop.Services;
using Raylib_cs;

namespace Flume.Desktop.Overlays;

/// <summary>The leaderboard screen: the best scores kept on this machine, per board, with their nicknames; the player's row is marked.</summary>
internal sealed class LeaderboardOverlay : ModalOverlay
{
    private readonly IReadOnlyList<(string board, IReadOnlyList<LeaderboardEntry> entries)> _boards;
    private readonly string _nickname;

    public LeaderboardOverlay(IReadOnlyList<(string board, IReadOnlyList<LeaderboardEntry> entries)> boards, string nickname)
    {
        _boards = boards;
        _nickname = nickname;
    }

    protected override void Draw(OverlayGui gui, float realDelta)
    {
        float s = gui.Scale;
        var p = gui.ScrimPanel(600, 640);
        gui.Label("Leaderboard", new Rectangle(p.X, p.Y + 14 * s, p.Width, 56 * s), 36, OverlayGui.TextColor, bold: true);
        float y = p.Y + 80 * s;
        if (_boards.Count == 0)
            gui.Label("No scores yet.", new Rectangle(p.X, y, p.Width, 40 * s), 22, OverlayGui.Dim);
        foreach (var (board, entries) in _boards)
        {
            gui.Label(board, new Rectangle(p.X + 24 * s, y, p.Width - 48 * s, 32 * s), 18, OverlayGui.Dim, Rendering.HAlign.Left);
            y += 34 * s;
            // The service picks the player's row by nickname, and at most one index per board can
            // match it, so only one row is highlighted even if a nickname occurs twice.
            int mine = DesktopLeaderboardService.PlayerRow(entries, _nickname);
            // Rows stop 120 units above the panel's bottom to stay clear of the Close button. With
            // one board in a full-size panel the first row starts at 114 and each takes 36, so
            // twelve fit: the last starts at 510 and ends at 544, above the button's top at 560.
            for (int i = 0; i < entries.Count && y < p.Y + p.Height - 120 * s; i++)
            {
                var e = entries[i];
                var row = new Rectangle(p.X + 24 * s, y, p.Width - 48 * s, 34 * s);
                bool player = i == mine;
                // The highlight reaches 8 units past the row on both sides and is drawn first, so
                // the text lies over it.
                if (player) gui.Fill(row with { X = row.X - 8 * s, Width = row.Width + 16 * s }, OverlayGui.Accent with { A = 70 });
                var nameColor = player ? OverlayGui.Accent : OverlayGui.TextColor;
                gui.Label((i + 1).ToString(CultureInfo.InvariantCulture) + ".", row with { Width = 44 * s }, 22, OverlayGui.Accent, Rendering.HAlign.Left, bold: true);
                gui.Label(e.Nickname, row with { X = row.X + 48 * s, Width = 230 * s }, 22, nameColor, Rendering.HAlign.Left, bold: player);
                gui.Label(e.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), row with { X = row.X + 290 * s, Width = 130 * s }, 18, OverlayGui.Dim,
                    Rendering.HAlign.Left);
                // The score uses the whole row's rectangle and is aligned right, which keeps the
                // digits in line whatever their number.
                gui.Label(e.Score.ToString(CultureInfo.InvariantCulture), row, 22, nameColor, Rendering.HAlign.Right, bold: true);
                y += 36 * s;
            }
            y += 12 * s;
        }
        var close = new Rectangle(p.X + p.Width / 2 - 110 * s, p.Y + p.Height - 80 * s, 220 * s, 56 * s);
        if (gui.Button(close, "Close", isDefault: true, isCancel: true)) Closed = true;
    }
}
