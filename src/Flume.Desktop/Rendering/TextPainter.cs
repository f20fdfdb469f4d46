using System.Numerics;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// Lays out and draws text in a box: explicit line breaks, optional word wrapping, alignment across and down,
/// and shrinking to fit when asked. Works on the string's characters directly, so it does not allocate.
/// </summary>
internal sealed unsafe class TextPainter
{
    /// <summary>Line height as a multiple of the pixel size.</summary>
    public const float LineHeight = 1.3f;

    private readonly FontCache _fonts;
    private Line[] _lines = new Line[32];
    private int _lineCount;

    public TextPainter(FontCache fonts) => _fonts = fonts;

    public FontCache Fonts => _fonts;

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/> (lines as given, no wrapping).</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        _fonts.Require(text);
        var font = _fonts.Get(size, bold);
        Layout(text, font, size, float.PositiveInfinity);
        float w = 0;
        for (int i = 0; i < _lineCount; i++) w = MathF.Max(w, _lines[i].Width);
        return new Vector2(w, _lineCount * size * LineHeight);
    }

    /// <summary>Width in pixels of the first <paramref name="count"/> characters of <paramref name="text"/> on one line.</summary>
    public float LineWidth(string text, int count, float size, bool bold)
    {
        _fonts.Require(text);
        var font = _fonts.Get(size, bold);
        return MeasureRange(text, 0, Math.Min(count, text.Length), font, size / font.Font.BaseSize);
    }

    /// <summary>Draws <paramref name="text"/> inside <paramref name="box"/> (pixels, y down).</summary>
    public void Draw(string text, Rectangle box, float size, bool bold, Color color, HAlign h, VAlign v, bool wrap = true, bool shrinkToFit = false, Color? shadow = null)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0) return;
        _fonts.Require(text);
        var font = _fonts.Get(size, bold);
        float maxWidth = wrap ? box.Width : float.PositiveInfinity;
        Layout(text, font, size, maxWidth);
        if (shrinkToFit)
        {
            // Shrink until the widest line and the height fit, down to half size.
            for (int tries = 0; tries < 8 && !Fits(box, size) && size > 6f; tries++)
            {
                size *= 0.9f;
                font = _fonts.Get(size, bold);
                Layout(text, font, size, maxWidth);
            }
        }
        float lineH = size * LineHeight;
        float total = _lineCount * lineH;
        float y = v switch
        {
            VAlign.Top => box.Y,
            VAlign.Middle => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        float scale = size / font.Font.BaseSize;
        // Glyphs sit a little low in their line box; lift them so the middle of a line is the middle of the caps.
        float baselineLift = (lineH - size) * 0.5f;
        for (int l = 0; l < _lineCount; l++)
        {
            ref Line line = ref _lines[l];
            float x = h switch
            {
                HAlign.Left => box.X,
                HAlign.Center => box.X + (box.Width - line.Width) * 0.5f,
                _ => box.X + box.Width - line.Width,
            };
            if (shadow is Color s)
                DrawRun(text, line, font, scale, new Vector2(x + MathF.Max(1f, size * 0.06f), y + baselineLift + MathF.Max(1f, size * 0.06f)), s);
            DrawRun(text, line, font, scale, new Vector2(x, y + baselineLift), color);
            y += lineH;
        }
    }

    private bool Fits(Rectangle box, float size)
    {
        if (_lineCount * size * LineHeight > box.Height + 0.5f) return false;
        for (int i = 0; i < _lineCount; i++)
            if (_lines[i].Width > box.Width + 0.5f) return false;
        return true;
    }

    private static void DrawRun(string text, in Line line, LoadedFont font, float scale, Vector2 pos, Color color)
    {
        Font f = font.Font;
        float pad = f.GlyphPadding;
        for (int i = line.Start; i < line.End; i++)
        {
            int cp = Next(text, ref i);
            int g = font.GlyphIndex(cp);
            if (cp != ' ')
            {
                GlyphInfo info = f.Glyphs[g];
                Rectangle rec = f.Recs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(pos.X + (info.OffsetX - pad) * scale, pos.Y + (info.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            pos.X += font.Advance(g) * scale;
        }
    }

    // Splits into lines at '\n' and, when maxWidth is finite, before the word that would overflow.
    private void Layout(string text, LoadedFont font, float size, float maxWidth)
    {
        _lineCount = 0;
        float scale = size / font.Font.BaseSize;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i;
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                AddLine(lineStart, at, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float adv = font.Advance(font.GlyphIndex(cp)) * scale;
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            if (width + adv > maxWidth && at > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    AddLine(lineStart, lastSpace, widthAtSpace);
                    lineStart = lastSpace + 1;
                    width = MeasureRange(text, lineStart, at, font, scale);
                }
                else
                {
                    AddLine(lineStart, at, width);
                    lineStart = at;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        AddLine(lineStart, text.Length, width);
    }

    private static float MeasureRange(string text, int start, int end, LoadedFont font, float scale)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += font.Advance(font.GlyphIndex(Next(text, ref i))) * scale;
        return w;
    }

    private void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line(start, end, width);
    }

    // The code point at i; moves i onto the low half of a surrogate pair.
    private static int Next(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    private readonly record struct Line(int Start, int End, float Width);
}
