using Flume.Engine;
using Flume.Engine.Randomness;
using Flume.Engine.UI;
using Flume.Game.Progression;

namespace Flume.Game.Core;

/// <summary>
/// The autoplay player's visits to the skin shop between races, through the shop's own controls: now and then,
/// once a race was played, it opens the shop from the menu, picks a skin (one it can afford and does not own when
/// there is one, else a watch-videos skin, a dearer one to fetch coins for, or one it owns), shows it with its tile,
/// buys it, watches a video for it or fetches coins from the coin panel, then leaves with play. Every choice comes
/// from the seeded random source.
/// </summary>
public sealed class AutoShopper
{
    private readonly List<Button> _buttons = new();
    private readonly List<int> _choices = new();
    private int _racesStarted;
    private bool _visitDecided;
    private bool _visitWanted;
    private int _target = -1;
    private int _videosLeft;
    private bool _coinsFetched;

    /// <summary>Chance of a visit each time the menu is ready, and of watching videos once there (level data).</summary>
    public float visitChance, videoChance;

    /// <summary>The menu's shop control and the shop's close control.</summary>
    public Button? shopButton, closeButton;

    /// <summary>Shop visits started.</summary>
    public int Visits { get; private set; }

    /// <summary>A race started: the next menu decides about a visit anew.</summary>
    public void RaceStarted()
    {
        _racesStarted++;
        _visitDecided = false;
    }

    /// <summary>The control to press now in the menu, the shop or the coin panel; null when there is nothing to do here.</summary>
    public Button? Choose(GameManager gm, GameRandom random)
    {
        var shop = gm.shopManager;
        var coins = gm.buyCoinsManager;
        if (!shop.Exists()) return null;
        if (coins.Exists() && coins.IsOpen) return CoinPanelButton(coins);
        if (shop.shopCanvas.Exists() && shop.shopCanvas.ActiveInHierarchy) return ShopButton(shop, random);
        // Not before the first race: there is nothing to spend yet, and the first race starts as soon as it can.
        if (!gm.MenuCanvas.ActiveInHierarchy || gm.GameInitialized || shopButton == null || _racesStarted == 0) return null;
        if (!_visitDecided)
        {
            _visitDecided = true;
            _visitWanted = random.Chance(visitChance);
        }
        return _visitWanted ? Usable(shopButton) : null;
    }

    /// <summary>The autoplay player pressed <paramref name="button"/>: the visit moves on.</summary>
    public void Pressed(GameManager gm, Button button)
    {
        var shop = gm.shopManager;
        var coins = gm.buyCoinsManager;
        if (button == shopButton)
        {
            _visitWanted = false;
            _target = -1;
            Visits++;
        }
        else if (shop.Exists() && button == shop.GetCoinsButton)
        {
            _coinsFetched = true;
            _videosLeft = Math.Max(_videosLeft, 1);
        }
        else if ((shop.Exists() && button == shop.WatchRewardedVideoBtn) || (coins.Exists() && coins.IsOpen && button != coins.CloseBtn))
        {
            _videosLeft--;
        }
    }

    private Button? ShopButton(ShopManager shop, GameRandom random)
    {
        if (_target < 0) Plan(shop, random);
        if (shop.selectedItemIndex != _target)
        {
            var tile = shop.shopItemsSettings[_target].shopItemController;
            var button = tile.Exists() ? tile.GetComponent<Button>() : null;
            if (button != null && Usable(button) != null) return button;
            _target = shop.selectedItemIndex;
        }
        if (Usable(shop.BuyButton) is { } buy) return buy;
        if (!_coinsFetched && Usable(shop.GetCoinsButton) is { } getCoins) return getCoins;
        if (_videosLeft > 0 && Usable(shop.WatchRewardedVideoBtn) is { } watch) return watch;
        return Usable(shop.PlayButton) ?? Usable(closeButton);
    }

    // An affordable skin not owned yet, else (sometimes) a watch-videos skin, else an owned one.
    private void Plan(ShopManager shop, GameRandom random)
    {
        var items = shop.shopItemsSettings;
        int balance = DataManager.GetGems();
        _coinsFetched = !random.Chance(videoChance);
        _videosLeft = random.Chance(videoChance) ? random.Range(1, 3) : 0;
        Collect(items, i => !Owned(items[i]) && items[i].shopItemSellType == ShopItemSellType.Coins && items[i].cost <= balance);
        // Wanting videos: a watch-videos skin, or a coin skin beyond the balance (fetching coins for it from the coin panel).
        if (_choices.Count == 0 && _videosLeft > 0)
            Collect(items, i => !Owned(items[i]) && (IsVideoItem(items[i]) || items[i].shopItemSellType == ShopItemSellType.Coins));
        if (_choices.Count == 0) Collect(items, i => Owned(items[i]));
        _target = _choices.Count > 0 ? _choices[random.Range(0, _choices.Count - 1)] : shop.selectedItemIndex;
    }

    private void Collect(ShopItemSettings[] items, Func<int, bool> take)
    {
        _choices.Clear();
        for (int i = 0; i < items.Length; i++)
            if (take(i)) _choices.Add(i);
    }

    private static bool Owned(ShopItemSettings item) => item.shopItemController.Exists() && item.shopItemController.isActive;

    private static bool IsVideoItem(ShopItemSettings item)
    {
        var a = GameManager.self.achievementManager;
        return item.shopItemSellType == ShopItemSellType.Achievement && a.Exists()
            && a.AchievementOf(item)?.Type == AchievementTypes.WatchXRewarded;
    }

    // The coin panel: one video when it came from the get-coins control, then close once it is usable.
    private Button? CoinPanelButton(BuyCoinsManager coins)
    {
        if (_videosLeft > 0 && !coins.IncreaseCoinsRoutineC.IsRunning)
        {
            _buttons.Clear();
            coins.BuyCoinsPanel.GetComponentsInChildren(_buttons);
            for (int i = 0; i < _buttons.Count; i++)
                if (_buttons[i] != coins.CloseBtn && Usable(_buttons[i]) != null) return _buttons[i];
        }
        return Usable(coins.CloseBtn);
    }

    private static Button? Usable(Button? b) => b.Exists() && b!.GameObject.ActiveInHierarchy && b.IsInteractable() ? b : null;
}
