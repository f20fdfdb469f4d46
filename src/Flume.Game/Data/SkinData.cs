namespace Flume.Game.Data;

/// <summary>One skin of the catalogue: what the shop shows and what its model is built from.</summary>
public sealed class SkinData
{
    /// <summary>The display name ("Lifeguard").</summary>
    public string name = "";

    /// <summary>The model's id: names its template ("Skin.Lifeguard") and its icon picture ("skin icon Lifeguard").</summary>
    public string model = "";

    /// <summary>How the figure is built: proportions, material slots, outfit and gear.</summary>
    public SkinLookData look = new();
}
