using Flume.Engine;
using Flume.Engine.UI;

namespace Flume.Game.Progression;

// The shop screen's parts, wired by the scene builder.
public sealed partial class ShopManager
{
    /// <summary>The shop screen.</summary>
    public GameObject shopCanvas = null!;

    /// <summary>Buys the shown item; offered when the balance covers its price.</summary>
    public Button BuyButton = null!;

    /// <summary>The price texts of the buy control.</summary>
    public Text[] BuyButtonPrice = Array.Empty<Text>();

    /// <summary>Opens the coin panel; offered when the balance is below the shown item's price.</summary>
    public Button GetCoinsButton = null!;

    /// <summary>Closes the shop with the shown (owned, equipped) skin.</summary>
    public Button PlayButton = null!;

    /// <summary>Plays a rewarded video for the shown item; offered for watch-videos items.</summary>
    public Button WatchRewardedVideoBtn = null!;

    /// <summary>The shown skin's name.</summary>
    public Text[] SkinNameText = Array.Empty<Text>();

    /// <summary>The achievement block of a not-owned achievement item.</summary>
    public GameObject AchievementMessageContainer = null!;

    /// <summary>The achievement's name.</summary>
    public Text[] AchievementPresentationTitle = Array.Empty<Text>();

    /// <summary>The achievement's progress as "value / goal".</summary>
    public Text[] AchievementPresentationStatusText = Array.Empty<Text>();

    /// <summary>The achievement's progress bar, 0 to 1.</summary>
    public Slider AchievementPresentationSlider = null!;

    /// <summary>Badge on the menu's shop control: a skin was unlocked since the shop was last closed.</summary>
    public GameObject MenuShopBtnSign = null!;

    /// <summary>The coin balance in the shop.</summary>
    public Text shopCurrentCoins = null!;

    /// <summary>Rotating rays behind a just-bought skin.</summary>
    public GameObject ShopBuySunRotating = null!;

    /// <summary>The burst of a purchase; plays each time it is switched on.</summary>
    public GameObject BuyBtnParticles = null!;

    /// <summary>Holds the shown skin's 3-D preview; its parent's scale hides it while the coin panel is up.</summary>
    public Transform ContainerFor3D = null!;
}
