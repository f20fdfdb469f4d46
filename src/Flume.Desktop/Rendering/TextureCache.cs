using Flume.Engine.Rendering;
using Raylib_cs;
using ETexture = Flume.Engine.Rendering.Texture;

namespace Flume.Desktop.Rendering;

/// <summary>
/// GPU textures by name: the game's own (<see cref="RenderScene.Textures"/>, uploaded again when their
/// version changes), else the desktop's built-in pictures. An unknown name draws white and is reported once.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, (Texture2D tex, ETexture? source, int version)> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;

    public TextureCache(Action<string> warn)
    {
        _warn = warn;
        White = Get(null, "white");
    }

    /// <summary>The plain white texture used when a material has none.</summary>
    public Texture2D White { get; }

    /// <summary>The texture called <paramref name="name"/> for <paramref name="scene"/>, loading it on first use.</summary>
    public Texture2D Get(RenderScene? scene, string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        ETexture? own = null;
        scene?.Textures.TryGetValue(name, out own);
        if (_loaded.TryGetValue(name, out var entry) && entry.source == own && (own == null || entry.version == own.Version))
            return entry.tex;

        if (entry.tex.Id != 0) Raylib.UnloadTexture(entry.tex);
        Texture2D tex;
        if (own != null)
            tex = Load(own.Pixels, own.Width, own.Height);
        else if (BuiltinTextures.TryMake(name, out int w, out int h, out byte[] rgba))
            tex = Load(rgba, w, h);
        else
        {
            if (_missing.Add(name)) _warn($"no texture named '{name}'; drawing it white");
            return White;
        }
        _loaded[name] = (tex, own, own?.Version ?? 0);
        return tex;
    }

    private static Texture2D Load(byte[] rgba, int width, int height)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _, _) in _loaded.Values) Raylib.UnloadTexture(tex);
        _loaded.Clear();
    }
}
