using Flume.Engine.Rendering;

namespace Flume.Game.Racers;

/// <summary>A colour set for the recolourable skins: the body mesh's materials in slot order, and the hair.</summary>
public sealed class HumanoidSkinMaterials
{
    /// <summary>Materials of the body mesh, in its material-slot order (at least three for skin 1).</summary>
    public Material[] MaterialSet = Array.Empty<Material>();

    /// <summary>The hair's material.</summary>
    public Material HairMaterial = new("hair");
}
