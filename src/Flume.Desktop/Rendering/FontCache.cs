using System.Reflection;
using Raylib_cs;

namespace Flume.Desktop.Rendering;

/// <summary>
/// OpenSans (regular and bold) rasterised on demand at the pixel sizes asked for, with the code points the
/// texts use: a text with a code point not yet loaded adds it, and the fonts are rebuilt with it the next
/// time they are asked for. Sizes are rounded to a few steps so a UI at many scales needs few atlases.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const int MaxAtlasSize = 144;

    private readonly byte[] _regular = ReadResource("Fonts.OpenSans-Regular.ttf");
    private readonly byte[] _bold = ReadResource("Fonts.OpenSans-Bold.ttf");
    private readonly SortedSet<int> _codepoints = new();
    private readonly Dictionary<(int size, bool bold), LoadedFont> _fonts = new();
    private int[] _codepointArray = [];
    private int _generation = 1;
    private bool _arrayStale = true;

    public FontCache()
    {
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        for (int c = 160; c < 256; c++) _codepoints.Add(c);
        foreach (int c in "–—‘’“”•…€×✓←→↑↓★") _codepoints.Add(c);
    }

    /// <summary>Makes sure every code point of <paramref name="text"/> will be in the fonts (allocates only when one is new).</summary>
    public void Require(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch < 256) continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            if (_codepoints.Add(cp))
            {
                _generation++;
                _arrayStale = true;
            }
        }
    }

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with (its atlas may be a little larger; scale by the size).</summary>
    public LoadedFont Get(float pixelSize, bool bold)
    {
        int atlas = AtlasSize(pixelSize);
        if (_fonts.TryGetValue((atlas, bold), out var f) && f.Generation == _generation) return f;
        if (f != null)
        {
            Raylib.UnloadFont(f.Font);
            _fonts.Remove((atlas, bold));
        }
        if (_arrayStale)
        {
            _codepointArray = [.. _codepoints];
            _arrayStale = false;
        }
        byte[] data = bold ? _bold : _regular;
        Font font;
        fixed (byte* d = data)
        fixed (int* cps = _codepointArray)
        fixed (byte* ext = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)ext, d, data.Length, atlas, cps, _codepointArray.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f = new LoadedFont(font, _generation);
        _fonts[(atlas, bold)] = f;
        return f;
    }

    /// <summary>The atlas size used for a pixel size: exact up to 48, then steps of 8, at most <see cref="MaxAtlasSize"/>.</summary>
    public static int AtlasSize(float pixelSize)
    {
        int s = (int)MathF.Ceiling(MathF.Max(6f, pixelSize));
        if (s > 48) s = (s + 7) / 8 * 8;
        return Math.Min(s, MaxAtlasSize);
    }

    private static byte[] ReadResource(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"font resource {name} is missing from the build");
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f.Font);
        _fonts.Clear();
    }
}
