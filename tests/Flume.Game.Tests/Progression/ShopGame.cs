using Flume.Engine.Storage;
using Flume.Engine.UI;
using Flume.Game.Core;
using Flume.Game.Progression;

namespace Flume.Game.Tests.Progression;

/// <summary>
/// The real game scene with the progression's handles at hand: the shop, the achievements, the coin panel, a store
/// that counts its writes, and presses of controls as a finger would make them.
/// </summary>
public sealed class ShopGame
{
    public ShopGame(int seed = 1, string cohort = "", bool dev = false, Action<MemoryKeyValueStore>? stored = null)
    {
        var memory = new MemoryKeyValueStore();
        stored?.Invoke(memory);
        Store = new CountingStore(memory);
        Game = new TestGame(seed: seed, cohort: cohort, dev: dev, store: Store);
    }

    public TestGame Game { get; }

    public CountingStore Store { get; }

    public GameManager Gm => Game.GameManager;

    public ShopManager Shop => Gm.shopManager;

    public AchievementsManager Achievements => Gm.achievementManager;

    public BuyCoinsManager Coins => Gm.buyCoinsManager;

    /// <summary>Runs until the first race is prepared and the menu shows.</summary>
    public ShopGame ToMenu()
    {
        Game.RunToMenu();
        return this;
    }

    /// <summary>Presses <paramref name="button"/>: pointer down and up over its rectangle, one frame apart.</summary>
    public void Tap(Button button) => Game.Tap(button);

    /// <summary>The tile of item <paramref name="index"/>.</summary>
    public Button Tile(int index) => Shop.shopItemsSettings[index].shopItemController.GetComponent<Button>()!;

    public ShopItemController Item(int index) => Shop.shopItemsSettings[index].shopItemController;

    /// <summary>The stored shop record as the store holds it.</summary>
    public ShopSettings StoredShop() => Read<ShopSettings>("ShopSettings");

    /// <summary>The stored achievement record as the store holds it.</summary>
    public AchievementSettings StoredAchievements() => Read<AchievementSettings>("AchievementSettings");

    private T Read<T>(string key) where T : new()
    {
        Assert.True(JsonRecordSerializer.TryFromJson<T>(Store.GetString(key), out var record, out string error), error);
        return record;
    }

    /// <summary>The index of the first catalogue item matching <paramref name="match"/>.</summary>
    public int FirstItem(Func<ShopItemSettings, bool> match) => Array.FindIndex(Shop.shopItemsSettings, i => match(i));

    /// <summary>The first achievement skin whose achievement has type <paramref name="type"/>.</summary>
    public int ItemOfType(AchievementTypes type) => FirstItem(i =>
        i.shopItemSellType == ShopItemSellType.Achievement && Achievements.achievements[i.achievementIndex].Type == type);
}
