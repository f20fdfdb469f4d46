using System.Numerics;

namespace Flume.Engine.Rendering;

/// <summary>
/// How a surface looks: colour, an optional texture (by name) with offset and scale, and a few switches.
/// One material is usually shared by many renderers, so changing it changes all of them; a renderer that
/// needs its own copy asks for <see cref="MeshRenderer.MaterialInstance"/>. The host reads it every frame.
/// </summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    /// <summary>A copy of <paramref name="source"/> (same texture name, colour and switches).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        TextureName = source.TextureName;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        Emission = source.Emission;
        DoubleSided = source.DoubleSided;
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the texture and the vertex colours; its alpha counts only when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Name of the texture: one registered in <see cref="RenderScene.Textures"/>, else one the host provides; null for none.</summary>
    public string? TextureName { get; set; }

    /// <summary>Added to the texture coordinates after scaling, in texture widths (scrolls a texture).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Multiplies the texture coordinates (repeats a texture).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Blended over what is behind it with its alpha, drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores lights: shows its colour as is (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Both faces are drawn (the inside of a tube seen from outside, a flat sheet).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A separate copy that can be changed without touching this one.</summary>
    public Material Clone() => new(this);

    public override string ToString() => Name;
}
