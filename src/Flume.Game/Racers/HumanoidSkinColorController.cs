using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Racers;

/// <summary>
/// On the two recolourable skin models: gives the body mesh, the two-piece top and the hair the racer's colour
/// set (the player's, or for a bot one drawn at random) each time a model is created.
/// </summary>
public sealed class HumanoidSkinColorController : Behaviour
{
    /// <summary>Slot of the hair material in skin 1's body mesh.</summary>
    public const int HairSlot = 2;

    /// <summary>The body mesh, with several material slots.</summary>
    public SkinnedMeshRenderer SkinnedMeshRenderer = null!;

    /// <summary>The two-piece top's renderers (skin 1).</summary>
    public MeshRenderer[] FemaleBrasMeshRenderer = Array.Empty<MeshRenderer>();

    /// <summary>The hair's own renderer (skin 1).</summary>
    public MeshRenderer? FemaleHairMeshRenderer;

    /// <summary>
    /// Colours the model for <paramref name="charVisualController"/>'s racer: by the item index k of its skin, k = 0
    /// takes the set's materials, k = 1 the set with its hair material in slot 2 (and the top and hair renderers
    /// their own); other skins keep their own materials.
    /// </summary>
    public void InitSkin(CharVisualController charVisualController)
    {
        int k = charVisualController.ItemIndexOfSkin();
        if (k != 0 && k != 1) return;
        var set = charVisualController.ChooseMaterials();
        if (set == null) return;
        if (k == 0)
        {
            SkinnedMeshRenderer.Materials = (Material[])set.MaterialSet.Clone();
            return;
        }
        var list = new List<Material>(set.MaterialSet);
        list.Insert(Math.Min(HairSlot, list.Count), set.HairMaterial);
        if (set.MaterialSet.Length > 2)
        {
            foreach (var r in FemaleBrasMeshRenderer)
                if (r.Exists()) r.Material = set.MaterialSet[2];
        }
        if (FemaleHairMeshRenderer.Exists()) FemaleHairMeshRenderer!.Material = set.HairMaterial;
        SkinnedMeshRenderer.Materials = list.ToArray();
    }
}
