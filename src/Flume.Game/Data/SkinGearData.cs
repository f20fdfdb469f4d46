namespace Flume.Game.Data;

/// <summary>One piece of a skin's hair, headgear or accessories.</summary>
public sealed class SkinGearData
{
    /// <summary>What the piece is.</summary>
    public SkinGear kind;

    /// <summary>Its material slot (an index into the look's materials).</summary>
    public int material;

    /// <summary>
    /// Drawn by a renderer of its own instead of as part of the body mesh: the recolourable skins' hair and
    /// two-piece top, whose materials the racer sets apart from the body's.
    /// </summary>
    [LevelDataOptional]
    public bool own;
}
