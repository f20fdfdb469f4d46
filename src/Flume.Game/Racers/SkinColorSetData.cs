using Flume.Engine.Rendering;
using Flume.Game.Data;

namespace Flume.Game.Racers;

/// <summary>One colour set of the recolourable skins, as level data: the body's slot colours and the hair's.</summary>
public sealed class SkinColorSetData
{
    /// <summary>Colours of the body mesh's slots, in order: skin, ring, swimwear, trim.</summary>
    [LevelDataMinCount(4)]
    public List<Color> materials = new();

    /// <summary>The hair's colour (skin 1 takes it into slot 2).</summary>
    public Color hair;
}
