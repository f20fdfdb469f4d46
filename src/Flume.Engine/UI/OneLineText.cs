using System.Text;

namespace Flume.Engine.UI;

/// <summary>
/// What a one-line text (a text field, a nickname, a line of a kept list) may hold: no control characters
/// (line feed, carriage return, tab, NUL, …) and no Unicode line or paragraph separators.
/// </summary>
public static class OneLineText
{
    /// <summary>True for a character a one-line text cannot hold.</summary>
    public static bool IsBreaking(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>
    /// <paramref name="text"/> with each run of breaking characters turned into one space, and none left at either
    /// end ("Ann\r\nLee" reads "Ann Lee"); a text without any is returned as it is.
    /// </summary>
    public static string Clean(string text)
    {
        int first = IndexOfBreaking(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, first);
        bool pendingSpace = false;
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (IsBreaking(c))
            {
                pendingSpace = sb.Length > 0;
                continue;
            }
            if (pendingSpace) sb.Append(' ');
            pendingSpace = false;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static int IndexOfBreaking(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (IsBreaking(text[i])) return i;
        return -1;
    }
}
