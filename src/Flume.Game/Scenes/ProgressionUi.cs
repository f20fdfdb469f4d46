using Flume.Engine.UI;

namespace Flume.Game.Scenes;

/// <summary>The progression's controls without a manager field, kept for the autoplay player and tests.</summary>
public sealed class ProgressionUi
{
    /// <summary>The menu's shop control.</summary>
    public Button ShopButton { get; internal set; } = null!;

    /// <summary>The shop's close control.</summary>
    public Button ShopCloseButton { get; internal set; } = null!;

    /// <summary>The menu's coins control.</summary>
    public Button BuyCoinsButton { get; internal set; } = null!;
}
