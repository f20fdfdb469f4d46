using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>One rasterised font with a quick code point → glyph lookup.</summary>
internal sealed unsafe class LoadedFont
{
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly int _fallback;

    public LoadedFont(Font font, int generation)
    {
        Font = font;
        Generation = generation;
        for (int i = 0; i < font.GlyphCount; i++) _glyphs.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _glyphs.TryGetValue('?', out int q) ? q : 0;
    }

    public Font Font { get; }

    /// <summary>The code point set this font was made with.</summary>
    public int Generation { get; }

    public int GlyphIndex(int codepoint) => _glyphs.TryGetValue(codepoint, out int i) ? i : _fallback;

    /// <summary>Horizontal advance of a glyph in atlas pixels.</summary>
    public float Advance(int glyph)
    {
        GlyphInfo g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }
}
