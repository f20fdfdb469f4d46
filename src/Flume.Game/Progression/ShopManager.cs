using Flume.Engine;
using Flume.Game.Core;

namespace Flume.Game.Progression;

/// <summary>
/// The skin shop. Holds the catalogue: one <see cref="ShopItemSettings"/> per skin, indexed by item index, each
/// with the <see cref="ShopItemController"/> that carries the skin's name, model template and icon.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>The catalogue, indexed by item index (set in the scene).</summary>
    public ShopItemSettings[] shopItemsSettings = Array.Empty<ShopItemSettings>();

    /// <summary>
    /// The random source of the racers' looks (bots' skins and colour sets), apart from the world's so that what
    /// racers wear never changes how a race runs. Seeded from the world's seed.
    /// </summary>
    public Flume.Engine.Randomness.GameRandom skinRandom = new(0);

    /// <summary>The equipped entry; its item index is the player's skin. None until the shop is prepared.</summary>
    public ShopItemSettings? currentSkin;
}
