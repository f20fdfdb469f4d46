using Flume.Engine;

namespace Flume.Game.Progression;

/// <summary>One catalogue entry of the shop: the skin's index, display name, 3-D model template and icon (set in the scene).</summary>
public sealed class ShopItemController : Behaviour
{
    /// <summary>The item's index in the catalogue (the skin index).</summary>
    public int ItemIndex;

    /// <summary>The skin's display name.</summary>
    public string name = "";

    /// <summary>The template of the skin's 3-D model; a racer's visual container creates a copy of it.</summary>
    public Template skinModel = null!;

    /// <summary>Name of the skin's icon picture (registered in the render scene's textures; an image's sprite).</summary>
    public string Image = "";
}
