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
}
