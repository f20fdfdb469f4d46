using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>
/// A skin figure: a low-poly humanoid riding a swim ring, built from these proportions and parts. Every part names
/// a material slot of the body mesh (an index into <see cref="materials"/>), so a racer can recolour the figure by
/// replacing the slot materials.
/// </summary>
public sealed class SkinLookData : ILevelDataChecked
{
    /// <summary>Scale of the figure's height (torso and limbs), 1 for the usual rider.</summary>
    [LevelDataRange(0.7, 1.3)]
    public float height = 1f;

    /// <summary>Scale of the figure's width (torso, limbs), 1 for the usual rider.</summary>
    [LevelDataRange(0.7, 1.5)]
    public float bulk = 1f;

    /// <summary>Scale of the head.</summary>
    [LevelDataRange(0.7, 1.5)]
    public float head = 1f;

    /// <summary>Boxes instead of rounded pieces (a robot).</summary>
    public bool boxy;

    /// <summary>The body mesh's material slots, in slot order: their colours.</summary>
    [LevelDataMinCount(2)]
    public List<Color> materials = new();

    /// <summary>Slot of the bare skin (face, neck, bare arms and legs).</summary>
    public int skin;

    /// <summary>Slot of the torso's garment, or -1 for a bare chest.</summary>
    public int top = -1;

    /// <summary>How far the top's sleeves reach.</summary>
    public SkinSleeves sleeves;

    /// <summary>Slot of the hips' garment (trunks, shorts, trousers).</summary>
    public int bottom;

    /// <summary>How far the bottom reaches down the legs.</summary>
    public SkinLegs legs;

    /// <summary>Slot of the hands (the skin's slot for bare hands, another for gloves).</summary>
    public int hands;

    /// <summary>Slot of the feet (the skin's slot when barefoot).</summary>
    public int feet;

    /// <summary>Slot of the swim ring the figure rides.</summary>
    public int ring;

    /// <summary>Slot of the eyes, or -1 for none (goggles, a mask or a visor cover them).</summary>
    [LevelDataOptional]
    public int eyes = -1;

    /// <summary>Hair, headgear and accessories.</summary>
    public List<SkinGearData> gear = new();

    /// <summary>The first slot index that is out of range, as a field and problem; null when all are fine.</summary>
    public (string field, string problem)? Check()
    {
        int n = materials.Count;
        if (n > SkinnedMeshRenderer.MaxSlots)
            return (nameof(materials), $"at most {SkinnedMeshRenderer.MaxSlots} materials, found {n}");
        (string, int, bool)[] slots =
        {
            (nameof(skin), skin, false), (nameof(top), top, true), (nameof(bottom), bottom, false),
            (nameof(hands), hands, false), (nameof(feet), feet, false), (nameof(ring), ring, false), (nameof(eyes), eyes, true),
        };
        foreach (var (field, slot, mayBeNone) in slots)
        {
            if (slot == -1 && mayBeNone) continue;
            if (slot < 0 || slot >= n) return (field, $"slot {slot} is not one of the {n} materials");
        }
        for (int i = 0; i < gear.Count; i++)
        {
            int slot = gear[i].material;
            if (slot < 0 || slot >= n) return ($"{nameof(gear)}[{i}].{nameof(SkinGearData.material)}", $"slot {slot} is not one of the {n} materials");
        }
        return null;
    }
}
