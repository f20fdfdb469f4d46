using System.Runtime.CompilerServices;
using Flume.Engine.Rendering;
using Flume.Game.Racers;

namespace Flume.Game.Art;

/// <summary>The recolourable skins' colour sets as materials, made once per level data and shared by every racer.</summary>
public sealed class SkinColorSets
{
    private static readonly ConditionalWeakTable<RacerVisualsData, SkinColorSets> Made = new();

    private SkinColorSets(RacerVisualsData data)
    {
        Player = Materials(data.playerMaterials, "player");
        Bots = new HumanoidSkinMaterials[data.botMaterials.Count];
        for (int i = 0; i < Bots.Length; i++) Bots[i] = Materials(data.botMaterials[i], "bot " + i);
    }

    /// <summary>The player's set.</summary>
    public HumanoidSkinMaterials Player { get; }

    /// <summary>The sets bots draw from.</summary>
    public HumanoidSkinMaterials[] Bots { get; }

    /// <summary>The sets of <paramref name="data"/>, made on first use.</summary>
    public static SkinColorSets For(RacerVisualsData data) => Made.GetValue(data, static d => new SkinColorSets(d));

    private static HumanoidSkinMaterials Materials(SkinColorSetData set, string name)
    {
        var materials = new Material[set.materials.Count];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"{name} slot {i}") { Color = set.materials[i] };
        return new HumanoidSkinMaterials { MaterialSet = materials, HairMaterial = new Material(name + " hair") { Color = set.hair } };
    }
}
